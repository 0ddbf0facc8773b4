using FrameWork;
using NorvexVR.Engine;

/// <summary>
/// Switches between scenes at room level: passes remote scenes on to scene loading, opens the built-in start
/// scene for local ones, follows scene changes of the room and the scripts, and schedules the unloading of
/// unreferenced assets. Long-lived; reached through the hub's <c>sceneLoader</c>. Main thread only.
/// </summary>
public class WsSceneLoader : Behaviour
{
    public const string DefaultLoadStartSceneKey = "DefaultLoadStartScene";
    public const string AutoPlaySceneKey = "AutoPlayScene";
    public const string LoadingScene = "Loading";
    public const string StartScene = "Start";

    /// <summary>Where notices go; tests replace it.</summary>
    internal static Action<string, InfoColor, float> ShowInfo = InfoLine.Log;

    /// <summary>Opens a scene by name replacing the open ones; tests replace it.</summary>
    internal static Func<string, AsyncOperation?> OpenScene = name => Scenes.LoadSceneAsync(name, LoadSceneMode.Single);

    /// <summary>Name of the active scene; tests replace it.</summary>
    internal static Func<string> ActiveSceneName = () => Scenes.GetActiveScene().name;

    /// <summary>The clean-up run by <see cref="CleanCachesAndGC"/>; tests replace it.</summary>
    internal static Action CleanUp = () =>
    {
        ContentBundle.UnloadUnusedAssets();
        GC.Collect();
    };

    public string FirstStartScene = "Start";
    public bool isLinkedSceneCheckFirst = true;
    public bool isAvatarSceneUpdateble;
    public bool isSceneLoading;
    public object? GcCollect;

    MessageHandler? onRoomScene, onAllScene;

    TimerManager Timers => GameManager.Instance?.timerManager ?? ownTimers;
    readonly TimerManager ownTimers = new();

    protected override void Awake()
    {
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveLoadScene), onRoomScene = RecieveLoadScene, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.AllLoadScene), onAllScene = AllLoadScene, immediate: true);
    }

    /// <summary>Raised when the loader goes, for whoever installed it.</summary>
    internal event Action? Destroyed;

    protected override void OnDestroy()
    {
        if (onRoomScene is not null) MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveLoadScene), onRoomScene, immediate: true);
        if (onAllScene is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.AllLoadScene), onAllScene, immediate: true);
        Destroyed?.Invoke();
        if (GcCollect is not null) Timers.clearTimer(GcCollect);
    }

    protected override void Update() => ownTimers.update();

    /// <summary>Copies the auto-play preference, opens the default start scene and clears the loading flag.</summary>
    public void LoadStartScene()
    {
        if (Prefs.HasKey(AutoPlaySceneKey) && mStaticThings.I is { } st) st.AutoPlayScene = Prefs.GetInt(AutoPlaySceneKey);
        LoadDefaultStartScene();
        isSceneLoading = false;
    }

    public void LoadDefaultStartScene() => LoadLocal(FirstStartScene);

    public void LoadUpdateScene() => LoadLocal("SceneMain");

    void LoadLocal(string scene) => LoadNextScene(new WsSceneInfo
    {
        id = mStaticThings.I?.mAvatarID, scene = scene, name = scene, version = "1", isremote = false, isupdate = false, iskod = false,
    }, false);

    /// <summary>Passes a remote scene on to scene loading, or opens the start scene for a local one.</summary>
    public void LoadNextScene(WsSceneInfo? mscene, bool selfJoinScene)
    {
        if (mscene is null || mscene.iskod) return;
        var st = mStaticThings.I;
        if (st is not null) st.IsSelfJoinScene = selfJoinScene;
        if (mscene.isremote)
        {
            if (selfJoinScene) mscene.isupdate = false;
            OneParamMsg.AutoAllocate((int)MsgEnum_LoadAsset.RecieveLoadRemoteScene, mscene);
            return;
        }
        bool forcedStart = mscene.scene == StartScene && ActiveSceneName() == LoadingScene;
        if (string.IsNullOrEmpty(mscene.scene) || (mscene.scene == st?.mScene?.scene && !forcedStart)) return;
        if (st is not null) st.mScene = mscene;
        try
        {
            string preset = Prefs.HasKey(DefaultLoadStartSceneKey) ? Prefs.GetString(DefaultLoadStartSceneKey) : "";
            if (preset.Length > 0)
            {
                MessageDispatcher.Post(nameof(VrDispMessageType.LoadDefaultStartScene), this, preset, 0f);
                return;
            }
            if (OpenScene(FirstStartScene) is null) throw new InvalidOperationException("no scene named " + FirstStartScene);
            if (st?.IsUpdateDone == true) MessageDispatcher.Post(nameof(VrDispMessageType.SceneChanged), this, FirstStartScene, 0f);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Load Scene: " + mscene.scene + "ERROR");
            Debug.Log(e.Message);
        }
    }

    /// <summary>Shows that the start scene was set.</summary>
    public void SetNowStartScene() =>
        ShowInfo(LanguageDataBase.GetLanguageString("VRController", "WsSceneLoader_4"), InfoColor.yellow, 3f);

    /// <summary>Unloads unreferenced assets at once.</summary>
    public void CleanCaches() => ContentBundle.UnloadUnusedAssets();

    /// <summary>Schedules one clean-up a second after the last call; earlier pending ones are dropped.</summary>
    public void CleanCachesAndGC()
    {
        if (GcCollect is not null) Timers.clearTimer(GcCollect);
        GcCollect = Timers.doOnce(1000, () =>
        {
            GcCollect = null;
            CleanUp();
        });
    }

    void RecieveLoadScene(IMessage message)
    {
        if (message.Data is WsSceneInfo info && info.id != mStaticThings.I?.mAvatarID && !info.iskod) LoadNextScene(info, false);
    }

    void AllLoadScene(IMessage message)
    {
        if (message.Data is not WsSceneInfo info) return;
        MessageDispatcher.Post(nameof(WsMessageType.SendLoadScene), this, info, 0f);
        LoadNextScene(info, false);
    }
}
