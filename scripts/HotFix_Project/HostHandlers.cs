using FrameWork;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The handlers the client leaves to its system scripts: the scene-loading GUI ids, scene descriptions without a
/// downloadable bundle, the start-scene preference, scenes whose key is behind a URL, and preview model loads.
/// One object kept across scenes; a later copy of the scripts replaces it.
/// </summary>
public sealed class HostHandlers : MsgHandler
{
    public const string ObjectName = "SystemScriptHandlers";
    public const string LoadVRBundleScenesCR = "LoadVRBundleScenes_CR";
    public const string NoBundleMarker = "HotFix_Project: scene without a bundle ";
    public const string CacheOnlyMarker = "HotFix_Project: nothing to cache for scene ";
    public const string StartSceneMarker = "HotFix_Project: start scene ";
    public const string ClearedMarker = "HotFix_Project: scene caches cleared: ";

    public static HostHandlers? Instance { get; private set; }

    public FBXLoder? previewLoader;
    readonly List<(string Name, MessageHandler Handler)> listeners = [];

    /// <summary>Builds the handlers once per copy of the scripts, replacing an earlier copy's.</summary>
    public static HostHandlers Install()
    {
        if (EngineObject.IsAlive(Instance)) return Instance!;
        foreach (Transform old in EngineObject.FindObjectsOfType<Transform>().Where(t => t.name == ObjectName).ToList())
            EngineObject.DestroyImmediate(old.sceneObject);
        var holder = new SceneObject(ObjectName);
        EngineObject.KeepAcrossSceneLoads(holder);
        return holder.AddComponent<HostHandlers>();
    }

    protected override void Awake()
    {
        Instance = this;
        InitMsg(typeof(MsgEnum_LoadAsset));
        previewLoader = sceneObject.AddComponent<FBXLoder>();
        Listen(nameof(VrDispMessageType.SendLoadFbxAvatar), previewLoader.LoadFbxAvatar);
        Listen(nameof(VrDispMessageType.LoadVRBundleScenes), OnSceneWithoutBundle);
        Listen(LoadVRBundleScenesCR, OnCacheSceneWithoutBundle);
        Listen(nameof(VrDispMessageType.LoadDefaultStartScene), OnDefaultStartScene);
        Listen(nameof(VrDispMessageType.VRDoLoadOneMSceneDirect), OnSceneKeyBehindUrl);
    }

    protected override void OnDestroy()
    {
        // only the ids still ours: the host's fallback or a later copy may hold them now
        if (GUIFrameWork.Instance is { } table && IsAlive(table))
            foreach (MsgEnum_LoadAsset id in Enum.GetValues<MsgEnum_LoadAsset>()) table.RemoveFrameWork((int)id, this);
        foreach (var (name, handler) in listeners) MessageDispatcher.RemoveListener(name, handler, immediate: true);
        listeners.Clear();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void Listen(string name, MessageHandler handler)
    {
        MessageDispatcher.AddListener(name, handler, immediate: true);
        listeners.Add((name, handler));
    }

    static SceneAssetManager? Manager => GameManager.Instance?.sceneAssetManager is { } m && IsAlive(m) ? m : null;

    static object? Data(object data) => (data as OneParamMsg)?.data1;

    public override void HandleMsg(int msgId, object data)
    {
        SceneAssetManager? manager = Manager;
        switch ((MsgEnum_LoadAsset)msgId)
        {
            case MsgEnum_LoadAsset.DownloadFromUrlIDSceneInfo:
                manager?.DownloadFromUrlIDSceneInfo(Data(data) as URLIDSceneInfo);
                break;
            case MsgEnum_LoadAsset.StopDownloadScene:
                manager?.StopDownloadScene();
                break;
            case MsgEnum_LoadAsset.DownloadOrRefreshScene:
            case MsgEnum_LoadAsset.UpdateAllScene:
                manager?.DownloadOrRefreshScene(Data(data) as WsRemoteScene);
                break;
            case MsgEnum_LoadAsset.LoadWsLocalScene:
            case MsgEnum_LoadAsset.LoadLoacalScene:
                if (Data(data) is WsRemoteScene row) manager?.LoadLoacalScene(row, false, null, "", 0, false);
                break;
            case MsgEnum_LoadAsset.RecieveLoadRemoteScene:
                // a room's remote scene: ask the main server for its description
                if (Data(data) is WsSceneInfo { id.Length: > 0 } scene)
                    manager?.DownloadFromUrlIDScene("", scene.id, true, scene.isupdate);
                break;
            case MsgEnum_LoadAsset.ClearAllSceneCaches:
                manager?.StopDownloadScene();
                ClearSceneCaches();
                break;
        }
    }

    /// <summary>Deletes the cached scene bundles; their rows then count as misses and download again.</summary>
    public static int ClearSceneCaches()
    {
        string folder = Path.GetFullPath(LocalFileCache.SceneDirectory);
        if (!folder.EndsWith(Path.DirectorySeparatorChar)) folder += Path.DirectorySeparatorChar;
        int n = 0;
        foreach (WsRemoteScene row in LocalCacheDB.GetAllLocalScene())
        {
            if (string.IsNullOrEmpty(row.localpath)) continue;
            string file = Path.GetFullPath(row.localpath);
            // only files inside the scene cache, whatever a row says
            if (!file.StartsWith(folder, StringComparison.Ordinal) || !File.Exists(file)) continue;
            try
            {
                File.Delete(file);
                n++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("HotFix_Project: cached scene " + row.id + " could not be deleted: " + e.Message);
            }
        }
        Debug.Log(ClearedMarker + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return n;
    }

    // A description without a downloadable bundle: a scene this build has under that name opens, others are reported.
    static void OnSceneWithoutBundle(IMessage message)
    {
        string name = SceneName(message.Data);
        Debug.Log(NoBundleMarker + name);
        // a refresh only (the update flag as sender): nothing to fetch, nothing to open
        if (message.Sender is true || OpenBuiltIn(name)) return;
        InfoController.Show(SystemTexts.Format("SceneUnavailable", name), InfoColor.yellow, 4f);
    }

    static void OnCacheSceneWithoutBundle(IMessage message) => Debug.Log(CacheOnlyMarker + SceneName(message.Data));

    // The start-scene preference names the scene to open instead of the first scene.
    static void OnDefaultStartScene(IMessage message)
    {
        string name = message.Data as string ?? "";
        Debug.Log(StartSceneMarker + name);
        if (OpenBuiltIn(name)) return;
        Debug.LogWarning("HotFix_Project: start scene " + name + " is not in this build; opening the first scene");
        string first = GameManager.Instance?.sceneLoader?.FirstStartScene ?? "";
        if (first.Length > 0 && first != name) OpenBuiltIn(first);
    }

    // The built-in scripts fetch no keys from outside addresses: the scene stays closed, and the user is told.
    static void OnSceneKeyBehindUrl(IMessage message)
    {
        string name = (message.Data as VRCryptSceneBundleFile)?.remoteScene?.name ?? "";
        Debug.LogWarning("HotFix_Project: scene " + name + " needs a key from its server; not opened");
        InfoController.Show(SystemTexts.Format("SceneUnavailable", name), InfoColor.yellow, 4f);
    }

    static string SceneName(object? data) => data switch
    {
        JObject element => element.Value<string?>("vr_scenes_bundle") is { Length: > 0 } bundle ? bundle : element.Value<string?>("vr_scenes_name") ?? "",
        string text => text,
        _ => "",
    };

    static bool OpenBuiltIn(string name)
    {
        if (name.Length == 0 || name == GuestLogin.StartScene || !Scenes.IsRegistered(name)) return false;
        if (mStaticThings.I is { } state) state.nowSceneLoadName = name;
        Scenes.LoadScene(name);
        MessageDispatcher.Post(nameof(VrDispMessageType.SceneChanged), null, name, 0f);
        return true;
    }
}
