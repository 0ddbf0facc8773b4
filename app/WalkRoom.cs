using NorvexVR.Client.Avatars;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// "--walk-room": the main room scene opened directly, offline, with the own avatar and the first- and
/// third-person view on the desktop controls. The walls, floor and table get colliders, the rig a character
/// controller; the own frames go straight back to the own driver (no room to echo them). Offline the own member
/// gets the shipped default model; a green visor in front of its head lets a picture tell its front from its back.
/// </summary>
public static class WalkRoom
{
    public const string Switch = "--walk-room";
    public const string SceneName = "WalkRoom";
    public const string SelfId = "walk-room-self";

    /// <summary>Where the own body stood when the run ended, and the view mode then.</summary>
    public static (Vector3 Body, PersionViewModeState Mode)? LastRun { get; private set; }

    /// <summary>
    /// Where the own body's feet and the top of its head (1.7 m above them) were on the picture in the run's last
    /// frame, in pixels from the top left; null while the body is not shown.
    /// </summary>
    public static (Vector2 Feet, Vector2 HeadTop)? LastOnScreen { get; private set; }

    /// <summary>A scripted keyboard and mouse for the run (tests); null reads the window.</summary>
    public static IInputSource? ScriptedInput { get; set; }

    /// <summary>The own member's sex for the run (0 female, 1 male; tests); null keeps the default.</summary>
    public static int? OwnSex { get; set; }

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
        LastOnScreen = null;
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
        SplatDemo.PlaceFromCommandLine();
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
        ClientShell.WireAvatars(manager);
        // Offline nothing can be fetched: every member gets the shipped default model of its sex (while the room lasts).
        ClientShell.WireOfflineDownloads(new ShippedModels(), manager);
        var me = new WsAvatarFrame
        {
            id = state.mAvatarID,
            name = "me",
            aid = "walk-room",
            ae = true,
            wp = state.MainVRROOT?.position ?? Vector3.zero,
            wr = state.MainVRROOT?.rotation ?? Quaternion.identity,
            ws = Vector3.one,
            sex = OwnSex ?? state.msex,
        };
        mStaticThings.AllStaticAvatarsDic[me.id!] = me;
        manager.InitWsAvatar(me);
        OwnViewSetup.Install();
        managerObject.AddComponent<OwnFrameEcho>();
    }

    /// <summary>The download queue of an offline room: the shipped default model for every member, the stand-in figure without one.</summary>
    sealed class ShippedModels : IAvatarDownloads
    {
        readonly PlaceholderAvatarModels fallback = new();

        public string? maleDefaultAvatarAid => DefaultAvatarModels.MaleAid;

        public string? femaleDefaultAvatarAid => DefaultAvatarModels.FemaleAid;

        public void StartDownload(CustomAvatarDriver driver)
        {
            if (DefaultAvatarModels.Embedded(driver.GetAvatarSex()) is { } shipped)
            {
                driver.SetLocalAvatarData(shipped);
                driver.SwitchState(AvatarStateType.ModelCreate, false);
            }
            else
            {
                fallback.StartDownload(driver);
            }
        }

        public void OnAvatarStateChange(string? aid, string? id, AvatarStateType oldState) { }

        public bool CheckAvatarCanDownLoad(string? aid) => true;

        public void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid) { }
    }

    /// <summary>Hands the own frame to the own driver every fixed step, as the room's echo would; puts the visor on the own model.</summary>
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

        protected override void LateUpdate()
        {
            if (LastRun is not { } run || Camera.main is not { } camera || !IsAlive(camera))
                return;
            Vector3 feet = camera.WorldToScreenPoint(run.Body), top = camera.WorldToScreenPoint(run.Body + Vector3.up * 1.7f);
            float h = camera.pixelRect.height;
            LastOnScreen = (new Vector2(feet.x, h - feet.y), new Vector2(top.x, h - top.y));
        }

        protected override void Update()
        {
            mStaticThings? state = mStaticThings.I;
            if (coloured || state is null || AvatarManager.instance?.GetAvatarDriver(state.mAvatarID) is not { } driver
                || driver.GetCurrentStateType() != AvatarStateType.ModelShow
                || driver.GetAvatarModelCache() is not { } model || !IsAlive(model) || FindNode(model.transform, "Head") is not { } head)
                return;
            coloured = true;
            // The visor sits over the eyes of the model's face: seen from behind, the head hides it.
            SceneObject visor = Primitives.Create(PrimitiveType.Cube);
            visor.name = "Visor";
            visor.transform.SetParent(head, false);
            visor.transform.localPosition = new Vector3(0f, 0.12f, 0.095f);
            visor.transform.localScale = new Vector3(0.15f, 0.035f, 0.03f);
            visor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.Unlit)) { color = new Color(0.1f, 0.9f, 0.1f) };
        }

        static Transform? FindNode(Transform t, string name)
        {
            if (t.name == name)
                return t;
            for (int i = 0; i < t.childCount; i++)
                if (FindNode(t.GetChild(i), name) is { } found)
                    return found;
            return null;
        }
    }
}
