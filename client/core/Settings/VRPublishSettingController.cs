using NorvexVR.Engine;

/// <summary>
/// Build-wide settings fixed at creation: device kind, network mode, cloud-render vendor, multi-instance
/// flag and number, and the platform flags and bundle prefix they derive into <see cref="mStaticThings"/>.
/// </summary>
public class VRPublishSettingController : Behaviour
{
    public PublishVRDevice PublishDeviceType = PublishVRDevice.other;
    public NetworkState publishNetworkState = NetworkState.Internet;
    public CloudRenderPlatform cloudRender_Platform = CloudRenderPlatform.Tencent;
    /// <summary>Several instances may run on one machine; per-user folders then get the instance number as an extra level.</summary>
    public bool bMultiInstance;
    static int _nowMultiiId;
    public SceneObject? canvas_vr;
    public SceneObject? canvas_pc;
    public static VRPublishSettingController? instance;

    public static VRPublishSettingController? I => instance;

    public NetworkState PublishNetworkState => publishNetworkState;

    public CloudRenderPlatform CloudRender_Platform => cloudRender_Platform;

    /// <summary>This instance's number among several on one machine; 0 for a single-instance build.</summary>
    public static int nowMultiID => _nowMultiiId;

    protected override void Awake()
    {
        string marker = Application.persistentDataPath + "/multiInst.ins";
        if (!File.Exists(marker)) File.WriteAllBytes(marker, []);
        instance = this;
        ApplyConfig(AppConfigLoad.aPPConfigs);
        if (bMultiInstance) _nowMultiiId = InstanceSlot.Acquire(Application.persistentDataPath, Application.GetCommandLineArgs());

        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state))
        {
            Debug.LogError("VRPublishSettingController needs mStaticThings to exist first");
            return;
        }
        state!.movingmarklist.Add(false);
        state.movingmarklist.Add(false);
        state.isCloudRender = publishNetworkState == NetworkState.Cloud_Render;
        if (state.isCloudRender) Time.targetFrameRate = 30;
        state.isurp = RenderQuality.DefaultPipeline is not null;
        state.ismobile = IsMobile(Application.platform);
        string? prefix = ScenePrefix(Application.platform, state.isurp);
        if (prefix is not null) state.now_ScenePrefix = prefix;
    }

    void ApplyConfig(APPConfigs? config)
    {
        if (config is null) return;
        if (config.PublishDeviceType >= 0) PublishDeviceType = (PublishVRDevice)config.PublishDeviceType;
        if (config.PublishNetworkState >= 0) publishNetworkState = (NetworkState)config.PublishNetworkState;
        if (config.Cloudrender_Platform >= 0) cloudRender_Platform = (CloudRenderPlatform)config.Cloudrender_Platform;
        if (config.bMultiInstance >= 0) bMultiInstance = config.bMultiInstance == 1;
        if (config.Canvas_VR >= 0) canvas_vr?.SetActive(config.Canvas_VR == 1);
        if (config.Canvas_PC >= 0) canvas_pc?.SetActive(config.Canvas_PC == 1);
    }

    // Linux counts as a desktop of the Windows family.
    internal static bool IsMobile(RuntimePlatform platform) => platform is not (RuntimePlatform.Windows or RuntimePlatform.macOS or RuntimePlatform.Linux or RuntimePlatform.Editor);

    /// <summary>The one-letter bundle prefix of a platform and pipeline; null for platforms without one.</summary>
    internal static string? ScenePrefix(RuntimePlatform platform, bool urp) => platform switch
    {
        RuntimePlatform.Android => urp ? "a" : "b",
        RuntimePlatform.iOS => urp ? "i" : "j",
        RuntimePlatform.Windows or RuntimePlatform.Linux or RuntimePlatform.Editor => urp ? "w" : "x",
        RuntimePlatform.macOS => urp ? "m" : "n",
        _ => null,
    };

    /// <summary>Desktop window size hook for the scripts; the desktop window keeps its own size.</summary>
    public void SetWindowResolution() { }

    /// <summary>Desktop window show-state hook for the scripts; the desktop window keeps its own state.</summary>
    public void SetWindowShowInfoAPI(int nCmdShow) => _ = nCmdShow;

    /// <summary>Forgets the instance number (tests).</summary>
    internal static void ResetInstanceNumber() => _nowMultiiId = 0;
}
