using Cloud_Render;
using FrameWork;
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Platform.Headset;
using NorvexVR.Platform.Mocap;
using QuenbySDK;

namespace NorvexVR.Client.Shell;

/// <summary>What the start scene asks of the shell.</summary>
public sealed class ShellOptions
{
    /// <summary>The scene the scene loader opens first.</summary>
    public string FirstStartScene = "SceneMain";

    /// <summary>A main server to ask for scripts and scenes (turns the update check on), or null.</summary>
    public string? MainServer;

    /// <summary>Talk to a room server over the websocket link instead of playing the standalone room.</summary>
    public bool RoomServer;

    /// <summary>The room server's voice and video relay ("ws://host:port/rtc"); none: members meet in this process.</summary>
    public Uri? RtcRelay;

    /// <summary>Folder of the built-in system scripts (dll.bytes, pdb.bytes).</summary>
    public string BuiltinScripts = "";

    /// <summary>Run as a cloud-render host of this vendor (network mode Cloud_Render), or null.</summary>
    public CloudRenderPlatform? CloudRender;

    /// <summary>The spectator camera draws (and its panel shows) from the start.</summary>
    public bool Spectator;
}

/// <summary>
/// The client's composition root: builds the long-lived objects of "SceneStart" in one written order and is the
/// one place that sets the hub's references and the class-wide seams between subsystems. Components read what
/// it set; they do not install themselves. Each wiring step also stands alone for tests.
/// </summary>
public sealed class ClientShell
{
    public GameManager Hub { get; private init; } = null!;
    public mStaticThings State { get; private init; } = null!;
    public VRPublishSettingController Publish { get; private init; } = null!;
    public AvatarManager Avatars { get; private init; } = null!;
    public AvatarDownLoaderMgr Downloads { get; private init; } = null!;
    public SceneObject Room { get; private init; } = null!;
    public ILManager Scripts { get; private init; } = null!;

    /// <summary>The shell of this run, once built.</summary>
    public static ClientShell? Current { get; private set; }

    /// <summary>
    /// The order: the shared records, the hub and its controllers, the global state and its rig, the settings; then the seams;
    /// then everything wakes (hub, state, settings); then the room link, the script host and the update check.
    /// </summary>
    public static ClientShell Build(ShellOptions options)
    {
        // The records the subsystems share, new for this run: the hub's three, the room state and the in-app room,
        // whose members would otherwise outlive an earlier run in the same process.
        GameDataManager.Dispose();
        MessageDataManager.Dispose();
        StandaloneSender.Reset();
        // Objects come up inactive so that their fields and the seams are set before their creation callbacks read them.
        var hubObject = new SceneObject("GameManager");
        hubObject.SetActive(false);
        hubObject.AddComponent<GUIFrameWork>();
        var hub = hubObject.AddComponent<GameManager>();
        hub.WriteLogFile = true;
        hub.showFPS = hubObject.AddComponent<ShowFPS>();
        hub.ovrAvatarWSSender = hubObject.AddComponent<OvrAvatarWSSender>();
        hub.dllAssetManager = hubObject.AddComponent<DllAssetManager>();
        hub.sceneAssetManager = hubObject.AddComponent<SceneAssetManager>();
        hub.sceneLoader = hubObject.AddComponent<WsSceneLoader>();
        hub.sceneLoader.FirstStartScene = options.FirstStartScene;
        hub.glbObjectLoader = hubObject.AddComponent<GlbObjectLoaderController>();
        hub.GMEController = hubObject.AddComponent<GME>();
        // The voice frames' recorder and player; the voice engine of the system scripts starts them.
        var recorder = hubObject.AddComponent<VRRecordVoiceMicController>();
        recorder.initStart = false;
        recorder.PublicAudioSorce = hubObject.AddComponent<AudioSource>();
        hubObject.AddComponent<VRPlaySoundController>();
        var ears = new SceneObject("OwnEars");
        ears.transform.SetParent(hubObject.transform, false);
        ears.AddComponent<OwnEars>();
        // Scene requests by GUI id reach the scene manager until the system scripts register their own handlers.
        hubObject.AddComponent<SceneLoadAssetMsgHandler>();
        hub.avatarManager = hubObject.AddComponent<AvatarManager>();
        var downloads = hubObject.AddComponent<AvatarDownLoaderMgr>();
        // The body registry and the scripts' avatar hooks live as long as the hub.
        var bodies = hubObject.AddComponent<AvatarBodyMgr>();
        var actions = hubObject.AddComponent<AvatarActionController>();
        // Clicks on web canvases become page positions for as long as the hub lives.
        hubObject.AddComponent<VRWebVectorController>();
        // One photo controller per run; its third-person camera is set when a view controller has one.
        hub.takePhoeoController = hubObject.AddComponent<VRTakePhoeoController>();
        // The operator console: posted and relayed commands (the admin's switches of the others' controls among them).
        hub.orderController = hubObject.AddComponent<VROrderController>();
        // The GIF recorder with its message glue, for the scripts' recording requests.
        hubObject.AddComponent<NorvexVR.Client.Media.Recorder>();
        hubObject.AddComponent<NorvexVR.Client.Media.Record>();

        var stateObject = new SceneObject("mStaticThings");
        stateObject.SetActive(false);
        var state = stateObject.AddComponent<mStaticThings>();
        var rig = Child(stateObject, "VRROOT");
        var trackfix = Child(rig, "trackfix");
        state.MainVRROOT = rig.transform;
        state.trackfix = trackfix.transform;
        state.Maincamera = Child(trackfix, "Head").transform;
        state.now_EngineVersion = Application.version;
        ChckAppUpdateController.ExplicitMainServer = options.MainServer;
        if (options.MainServer is { } server)
        {
            state.now_ServerURL = server;
            state.sub_ServerURL = server;
            AppConfigLoad.aPPConfigs.UPdateBypass = 0;
        }

        if (options.CloudRender is { } vendor)
        {
            AppConfigLoad.aPPConfigs.PublishNetworkState = (int)NetworkState.Cloud_Render;
            AppConfigLoad.aPPConfigs.Cloudrender_Platform = (int)vendor;
        }

        var settings = new SceneObject("Settings");
        settings.SetActive(false);
        var publish = settings.AddComponent<VRPublishSettingController>();
        publish.canvas_vr = Child(settings, "Canvas_VR");
        publish.canvas_pc = Child(settings, "Canvas_PC");
        var version = settings.AddComponent<VRSetVersionController>();
        version.versionset = Application.version;
        version.appnameset = Application.productName;
        version.ServerInputEnabled = true;
        version.RegAndFgEnabled = true;
        hub.qualitySettingController = settings.AddComponent<VRQualitySettingController>();
        hub.setHeightfixController = settings.AddComponent<VRSetHeightfixController>();
        settings.AddComponent<VRUIStatInitController>().UIBundleVersion = "0";

        WireInfoLine(InfoController.Show);
        WireScriptEvents();
        WireLanguageDropdowns();
        WireCaptureSources();
        InstallHeadset(AppConfigLoad.aPPConfigs);
        InstallMotionCapture(AppConfigLoad.aPPConfigs);
        WireRoom();
        WireAvatarParts(bodies, actions);
        WireAvatars(hub.avatarManager, hub);
        WireDownloads(downloads);
        WireScenes(hub.sceneAssetManager, hub);
        WireSceneLibraries(hub.dllAssetManager, hub);
        WireSceneLoader(hub.sceneLoader, hub);
        WireGlbLoader(hub.glbObjectLoader, hub);
        WireLateHubParts();
        WireShare(options.RtcRelay);

        // The hub's table must exist before any handler registers; the global state before the settings.
        hubObject.SetActive(true);
        stateObject.SetActive(true);
        settings.SetActive(true);
        EngineObject.KeepAcrossSceneLoads(stateObject);
        EngineObject.KeepAcrossSceneLoads(settings);
        // One spectator camera per run; it joins the hub as it wakes and draws only when asked.
        var spectator = PCScreenCameraControler.Create();
        spectator.SetRenderTextureEnabled(options.Spectator);
        EngineObject.KeepAcrossSceneLoads(spectator.sceneObject);
        if (options.RoomServer && options.CloudRender is null) publish.publishNetworkState = NetworkState.Internet;

        // The room socket's GUI ids go to the in-app room in a Standalone build, else to the websocket link.
        bool standalone = publish.PublishNetworkState == NetworkState.Standalone;
        var room = new SceneObject(standalone ? "StandaloneNetwork" : "SocketIOConnect");
        if (standalone) room.AddComponent<StandaloneNetwork>();
        else room.AddComponent<SocketIOConnect>();
        EngineObject.KeepAcrossSceneLoads(room);
        WireCloudRender(publish);

        var shell = new ClientShell
        {
            Hub = hub,
            State = state,
            Publish = publish,
            Avatars = hub.avatarManager,
            Downloads = downloads,
            Room = room,
            Scripts = BuildScriptHost(options.BuiltinScripts),
        };
        Current = shell;
        return shell;
    }

    /// <summary>
    /// On a cloud-render host: the manager (which makes the vendor's channel) and the phone layout, kept across
    /// scenes; the room reports its connect answer to it and the script host asks it about the cache scene.
    /// </summary>
    public static CloudRenderManager? WireCloudRender(VRPublishSettingController publish)
    {
        if (publish.PublishNetworkState != NetworkState.Cloud_Render) return null;
        var host = new SceneObject("CloudRenderManager");
        EngineObject.KeepAcrossSceneLoads(host);
        // the manager talks to the system scripts through the message pipe, which they fill when they start
        if (!EngineObject.IsAlive(HotfixMessagePipe.Instance)) host.AddComponent<HotfixMessagePipe>();
        var manager = host.AddComponent<CloudRenderManager>();
        host.AddComponent<CloudRenderSwitchScreen>();
        RoomServices.Neighbours = new CloudRenderNeighbours();
        NorvexVR.Client.ScriptHost.ScriptHostSwitches.CloudRenderCacheScene = () => CloudRenderManager.Instance?.IsCacheScene() == true;
        return manager;
    }

    /// <summary>The main script host with the built-in system scripts, and the update checker that feeds it.</summary>
    static ILManager BuildScriptHost(string folder)
    {
        var hostObject = new SceneObject("ILManager");
        hostObject.SetActive(false);
        // the message pipe the system scripts fill when they start: their data and functions for the client
        if (!EngineObject.IsAlive(HotfixMessagePipe.Instance)) hostObject.AddComponent<HotfixMessagePipe>();
        var host = hostObject.AddComponent<ILManager>();
        host.DllAsset = ReadBuiltIn(Path.Combine(folder, "dll.bytes"));
        host.PdbAsset = ReadBuiltIn(Path.Combine(folder, "pdb.bytes"));
        hostObject.SetActive(true);
        EngineObject.KeepAcrossSceneLoads(hostObject);

        var checker = new SceneObject("ChckAppUpdateController");
        checker.AddComponent<ChckAppUpdateController>();
        EngineObject.KeepAcrossSceneLoads(checker);
        return host;
    }

    static byte[]? ReadBuiltIn(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("built-in system scripts unreadable: " + e.Message);
            return null;
        }
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>Where the content and start-up notices go.</summary>
    public static void WireInfoLine(Action<string, InfoColor, float> show)
    {
        SceneAssetManager.ShowInfo = show;
        DllAssetManager.ShowInfo = show;
        WsSceneLoader.ShowInfo = show;
        GlbObjectLoaderController.ShowInfo = show;
        LocalFileCache.ShowInfo = show;
        ChckAppUpdateController.ShowInfo = show;
    }

    /// <summary>Events of core components that the scripts hear through the SDK facade.</summary>
    public static void WireScriptEvents() =>
        UdpClientUtils.ToScripts = (name, args) => VEVuzezo.Instance.SendSystemExpandEvent(name, args, 0f);

    /// <summary>Captures take the room's voice through its source.</summary>
    public static void WireCaptureSources() => CaptureMicroSources.Install();

    /// <summary>A language change shows in the dropdowns of the UI helper, whichever is live.</summary>
    public static void WireLanguageDropdowns() =>
        LanguageDataBase.ShowInLanguageDropdowns = index => GUIManager.Instance?.SetLanguageDropdowns(index);

    /// <summary>The simulated headset when the configuration asks for it; an installed one stays.</summary>
    public static void InstallHeadset(APPConfigs? config)
    {
        if (config?.SimulatedHeadset == 1 && HeadsetRuntime.Current is not SimulatedHeadset)
            HeadsetRuntime.Current = new SimulatedHeadset();
    }

    /// <summary>The capture source the settings name ("generator" or a recording's path); an installed one stays.</summary>
    public static void InstallMotionCapture(APPConfigs? config) =>
        MotionCapture.Source ??= Sender.ConfiguredSource(config?.MotionCaptureSource);

    /// <summary>The room sender's messages reach the send step as GUI id 806, whoever holds that id; the room's neighbours in their plain form.</summary>
    public static void WireRoom()
    {
        RoomSendCalls.Reset();
        RoomServices.Neighbours = new RoomNeighbours();
        WireOwnFrames();
    }

    /// <summary>A plain room registry answers the room's questions about the own avatar from the own frame builder.</summary>
    public static void WireOwnFrames() => OwnAvatar.InstallRoomFrames();

    /// <summary>
    /// What a driver reaches outside itself: the model loader and pool, the hub's body registry, the scripts' root
    /// hook and the own view; and where the own frames read the rig and input.
    /// </summary>
    public static void WireAvatarParts(AvatarBodyMgr bodies, AvatarActionController actions)
    {
        AvatarServices.Loader = new AvatarModelLoaderMgr();
        AvatarServices.Pool = new AvatarModelPoolMgr();
        AvatarServices.Bodies = bodies;
        AvatarServices.Actions = new AvatarActionHooks { Controller = actions };
        AvatarServices.View = new OwnAvatarView();
        OwnAvatar.Sources = new OwnAvatarSources();
    }

    /// <summary>
    /// The manager becomes the room's avatar registry, keeping the body parts the room stored before it; when it
    /// goes, the registry it replaced comes back (a plain one if that was a manager now gone).
    /// </summary>
    public static void WireAvatars(AvatarManager manager, GameManager? hub = null)
    {
        if (hub is not null) hub.avatarManager = manager;
        IRoomAvatars before = RoomServices.Avatars;
        if (ReferenceEquals(before, manager)) return;
        if (before is RoomAvatars plain) manager.KeepPartData(plain.PartData);
        RoomServices.Avatars = manager;
        manager.Destroyed += () =>
        {
            if (ReferenceEquals(RoomServices.Avatars, manager))
                RoomServices.Avatars = before is AvatarManager older && !EngineObject.IsAlive(older) ? new RoomAvatars() : before;
            if (hub is not null && ReferenceEquals(hub.avatarManager, manager)) hub.avatarManager = null;
        };
    }

    /// <summary>The drivers' download queue; the stand-in figures come back when it goes.</summary>
    public static void WireDownloads(AvatarDownLoaderMgr downloads)
    {
        AvatarServices.Downloads = downloads;
        downloads.Destroyed += () =>
        {
            if (ReferenceEquals(AvatarServices.Downloads, downloads)) AvatarServices.Downloads = new PlaceholderAvatarModels();
        };
    }

    /// <summary>An offline download queue while the manager lives, where no real queue is installed.</summary>
    public static void WireOfflineDownloads(IAvatarDownloads offline, AvatarManager manager)
    {
        IAvatarDownloads before = AvatarServices.Downloads;
        if (before is not PlaceholderAvatarModels) return;
        AvatarServices.Downloads = offline;
        manager.Destroyed += () =>
        {
            if (ReferenceEquals(AvatarServices.Downloads, offline)) AvatarServices.Downloads = before;
        };
    }

    /// <summary>A scene library in place continues to the scene manager's decision step.</summary>
    public static void WireScenes(SceneAssetManager scenes, GameManager? hub = null)
    {
        if (hub is not null) hub.sceneAssetManager = scenes;
        Action<PreLoadSceneData?> next = scenes.PreDownloadScene;
        DllAssetManager.PreDownloadScene = next;
        scenes.Destroyed += () =>
        {
            if (ReferenceEquals(DllAssetManager.PreDownloadScene, next)) DllAssetManager.PreDownloadScene = _ => { };
            if (hub is not null && ReferenceEquals(hub.sceneAssetManager, scenes)) hub.sceneAssetManager = null;
        };
    }

    /// <summary>The hub's scene-library manager, cleared when it goes.</summary>
    public static void WireSceneLibraries(DllAssetManager libraries, GameManager hub)
    {
        hub.dllAssetManager = libraries;
        libraries.Destroyed += () =>
        {
            if (ReferenceEquals(hub.dllAssetManager, libraries)) hub.dllAssetManager = null;
        };
    }

    /// <summary>The hub's GLB loader, cleared when it goes.</summary>
    public static void WireGlbLoader(GlbObjectLoaderController loader, GameManager hub)
    {
        hub.glbObjectLoader = loader;
        loader.Destroyed += () =>
        {
            if (ReferenceEquals(hub.glbObjectLoader, loader)) hub.glbObjectLoader = null;
        };
    }

    static bool lateHubParts;

    /// <summary>Controllers that scene files or scripts create later join the live hub when they wake.</summary>
    /// <summary>
    /// The game share's engine holder and pump and the desktop share's holder, kept across scene loads, and
    /// where the voice and video engines and the screen-share service meet: the room server's relay when one is
    /// given, else this process. A service key given on the command line is stored in the protected preferences.
    /// </summary>
    public static SceneObject WireShare(Uri? relay)
    {
        Agora.Rtc.RtcEngine.DefaultHub = relay is null ? NorvexVR.Platform.Rtc.RtcLocalHub.Shared : new NorvexVR.Platform.Rtc.RtcRelayHub(relay);
        NorvexVR.Platform.Trtc.TRTCCloud.DefaultHub = Agora.Rtc.RtcEngine.DefaultHub;
        TRTCTools.StoreKeyFromCommandLine(Application.GetCommandLineArgs());
        var share = new SceneObject("GameShare");
        share.AddComponent<AgoraScreenShareControllerForPC>();
        share.AddComponent<AgoraGameShareController>();
        share.AddComponent<TRTCScreenShareControllerForPC>();
        EngineObject.KeepAcrossSceneLoads(share);
        return share;
    }

    public static void WireLateHubParts()
    {
        if (lateHubParts) return;
        lateHubParts = true;
        // The video feeder finds its image through the extra data on the live hub's object.
        VRYoutubePlayerController.HubObject = () => GameManager.instance is { } live && EngineObject.IsAlive(live) ? live.sceneObject : null;
        VRPlayceporterController.Woke += c =>
        {
            if (GameManager.instance is { } hub && EngineObject.IsAlive(hub)) hub.playceporterController = c;
        };
        BigScreenController.Woke += c =>
        {
            if (GameManager.instance is not { } hub || !EngineObject.IsAlive(hub)) return;
            hub.bigScreenController = c;
            c.Destroyed += () =>
            {
                if (ReferenceEquals(hub.bigScreenController, c)) hub.bigScreenController = null;
            };
        };
        PCScreenCameraControler.Woke += c =>
        {
            if (GameManager.instance is not { } hub || !EngineObject.IsAlive(hub)) return;
            hub.pcScreenCameraControler = c;
            c.Destroyed += () =>
            {
                if (ReferenceEquals(hub.pcScreenCameraControler, c)) hub.pcScreenCameraControler = null;
            };
        };
    }

    /// <summary>The hub's scene loader, cleared when it goes.</summary>
    public static void WireSceneLoader(WsSceneLoader loader, GameManager hub)
    {
        hub.sceneLoader = loader;
        loader.Destroyed += () =>
        {
            if (ReferenceEquals(hub.sceneLoader, loader)) hub.sceneLoader = null;
        };
    }
}
