using NorvexVR.Engine;
using QuenbySDK;

/// <summary>
/// The hub of "SceneStart", kept across scene loads: references to the main controllers, the core timer
/// table, the room-connection timing settings and the switch of the local log file.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? instance;
    // The references to the controllers of other subsystems join as those subsystems land.
    public VRQualitySettingController? qualitySettingController;
    public VRSetHeightfixController? setHeightfixController;
    public InfoController? infoController;
    public LanguageDataBase? languageData;
    public VRSelector? selector;
    public ShowExitRoomDialog? showExitRoomDialog;
    public MultiDllManager? multiDllManager;
    public OvrAvatarWSSender? ovrAvatarWSSender;
    public AvatarManager? avatarManager;
    public ShowFPS? showFPS;
    public DllAssetManager? dllAssetManager;
    public SceneAssetManager? sceneAssetManager;
    public WsSceneLoader? sceneLoader;
    public GlbObjectLoaderController? glbObjectLoader;
    public VROrderController? orderController;
    /// <summary>The voice-room glue.</summary>
    public GME? GMEController;
    public VRAdminController? adminController;
    public VRPlayceporterController? playceporterController;
    public VRSelfDrawLineController? SelfDrawLineController;
    public BigScreenController? bigScreenController;
    public PCScreenCameraControler? pcScreenCameraControler;
    public VRTakePhoeoController? takePhoeoController;
    public TimerManager timerManager = new();
    /// <summary>Write the local log file of this run.</summary>
    public bool WriteLogFile;
    public float connectedtime;
    public float loadavatarWaitTime = 2f;
    public float loadavatarouttime = 30f;
    public bool ConnectSpaceVoice;
    public bool isAuthFaild = true;
    /// <summary>Most reconnect attempts in a row; negative means no limit.</summary>
    public int ReconnectTime = 5;
    public float CheckWsConnectionTimeOUT = 10f;
    public float CheckHeartTime = 8f;
    public float CheckDelayTime = 3f;
    public float OpenCheckConnectionTime = 1f;
    public List<string> CheckAvatarList = new();
    public float sendavatarWaitTime = 2f;
    public bool uisendavatar = true;

    public static GameManager? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        KeepAcrossSceneLoads(sceneObject);
    }

    protected override void Start()
    {
        if (WriteLogFile) LogUtils.RigisterLogCallBack();
    }

    protected override void FixedUpdate()
    {
        timerManager?.update();
        VEVuzezo.Instance.TimerManager?.update();
    }

    protected override void OnApplicationQuit()
    {
        NorvexVR.Caches.LocalFileCache.Close();
        LogUtils.CloseLog();
    }

    /// <summary>Colours the laser selector after the pen colour; the avatar manager calls it when the own avatar changes.</summary>
    public void UpdateSelectorController()
    {
        // Nothing to colour until the laser selector controller is part of the hub.
    }
}
