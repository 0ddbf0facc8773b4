using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// "--walk-room": the main room scene opened directly, offline, with the own avatar and the first- and
/// third-person view on the desktop controls. The walls, floor and table get colliders, the rig a character
/// controller; the own frames go straight back to the own driver (no room to echo them). The own figure is
/// coloured (red, with a green visor on its face) so that a picture tells its front from its back.
/// </summary>
public static class WalkRoom
{
    public const string Switch = "--walk-room";
    public const string SceneName = "WalkRoom";
    public const string SelfId = "walk-room-self";

    /// <summary>Where the own body stood when the run ended, and the view mode then.</summary>
    public static (Vector3 Body, PersionViewModeState Mode)? LastRun { get; private set; }

    /// <summary>A scripted keyboard and mouse for the run (tests); null reads the window.</summary>
    public static IInputSource? ScriptedInput { get; set; }

    public static bool Requested(string[] args) => Array.IndexOf(args, Switch) >= 0;

    /// <summary>Registers the scene (once) and returns its name.</summary>
    public static string Register()
    {
        if (!Scenes.IsRegistered(SceneName)) Scenes.Register(SceneName, _ => Build());
        return SceneName;
    }

    static void Build()
    {
        LastRun = null;
        if (ScriptedInput is not null) Input.source = ScriptedInput;
        var stateObject = new SceneObject("mStaticThings");
        stateObject.SetActive(false);
        var state = stateObject.AddComponent<mStaticThings>();
        state.mAvatarID = SelfId;
        state.isVRApp = false;
        state.SendAvatar = true;
        state.WsAvatarIsReady = true;
        stateObject.SetActive(true);

        string file = Path.Combine(Application.readOnlyDataPath, SceneFiles.FolderName, BuiltInScenes.Main + ".json");
        try { SceneDocument.Load(file).Instantiate(); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Scene file '{file}' couldn't be read: {e.Message}");
            return;
        }
        AddColliders();
        InstallOwnView(state);
    }

    /// <summary>Colliders for the room's boxes and a slab under the floor plane.</summary>
    static void AddColliders()
    {
        foreach (ScenePrimitive part in EngineObject.FindObjectsOfType<ScenePrimitive>())
        {
            if (part.shape == PrimitiveType.Cube && part.transform.parent?.name == "Room" && part.GetComponent<Collider>() is null)
                part.sceneObject.AddComponent<BoxCollider>();
        }
        var floor = new SceneObject("FloorCollider");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(10f, 1f, 10f);
        floor.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The own view on the rig named by the global state, the avatar manager and the own member. The room flow
    /// can call this once the rig and the own id are known.
    /// </summary>
    public static void InstallOwnView(mStaticThings state)
    {
        if (state.MainVRROOT is { } rig && rig.sceneObject.GetComponent<CharacterController>() is null)
        {
            var body = rig.sceneObject.AddComponent<CharacterController>();
            body.height = 1.8f;
            body.radius = 0.3f;
            body.center = new Vector3(0f, 0.9f, 0f);
        }
        var managerObject = new SceneObject("AvatarManager");
        AvatarManager manager = managerObject.AddComponent<AvatarManager>();
        var me = new WsAvatarFrame
        {
            id = state.mAvatarID,
            name = "me",
            aid = "walk-room",
            ae = true,
            wp = state.MainVRROOT?.position ?? Vector3.zero,
            wr = state.MainVRROOT?.rotation ?? Quaternion.identity,
            ws = Vector3.one,
        };
        mStaticThings.AllStaticAvatarsDic[me.id!] = me;
        manager.InitWsAvatar(me);
        OwnViewSetup.Install();
        managerObject.AddComponent<OwnFrameEcho>();
    }

    /// <summary>Hands the own frame to the own driver every fixed step, as the room's echo would; colours the own figure.</summary>
    sealed class OwnFrameEcho : Behaviour
    {
        bool coloured;

        protected override void FixedUpdate()
        {
            AvatarManager? manager = AvatarManager.instance;
            if (manager?.GetCurrentAvatarFrameJian?.Invoke() is { } frame)
                manager.RecieveWsAvatar(frame);
            ThirdPersionController? view = ThirdPersionController.Instance;
            if (view is not null && IsAlive(view) && view.GetAvatarBody(false) is { } body && IsAlive(body))
                LastRun = (body.position, view.curModeState);
        }

        protected override void Update()
        {
            mStaticThings? state = mStaticThings.I;
            if (coloured || state is null || AvatarManager.instance?.GetAvatarDriver(state.mAvatarID) is not { } driver
                || driver.GetAvatarModelCache() is not { } model || !IsAlive(model))
                return;
            coloured = true;
            var red = new Material(Shader.Find(Shader.Lit)) { color = new Color(0.85f, 0.1f, 0.1f) };
            foreach (Renderer r in model.GetComponentsInChildren<Renderer>(true))
                r.sharedMaterial = red;
            if (model.transform.Find("root/Sphere") is { } head)
            {
                SceneObject visor = Primitives.Create(PrimitiveType.Cube);
                visor.name = "Visor";
                visor.transform.SetParent(head, false);
                visor.transform.localPosition = new Vector3(0f, 0f, 0.45f);
                visor.transform.localScale = new Vector3(0.8f, 0.35f, 0.2f);
                visor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.Unlit)) { color = new Color(0.1f, 0.9f, 0.1f) };
            }
        }
    }
}
