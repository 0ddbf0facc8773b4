using NorvexVR.Engine;
using NorvexVR.Platform.Trtc;

/// <summary>
/// Holds the screen-share service's cloud object that the system scripts use for a desktop share, and the
/// settings they read; the client itself uses none of them.
/// </summary>
public class TRTCScreenShareControllerForPC : Behaviour
{
    public const string BroadcastAgoraVideoShare = "BroadcastAgoraVideoShare";

    public Func<string, bool>? onStartShareScreen;
    public Action<int>? StartShareScreenSuccess;
    public Func<string, bool>? checkWindowCanShare;
    public int ShareScreenWidth = 1920, ShareScreenHeight = 1080;
    public int ThumbImageWidth = 682, ThumbImageHeight = 384;
    public int IconWidth = 386, IconHeight = 211;
    public uint FrameRate = 10;
    public uint BitRate = 2000;
    public bool CaptureMouseCursor = true;
    public int DefaultShareScreenIndex = -1;
    public string ScreenSharePanelName = "";
    public TRTCScreenCaptureSourceInfo[]? screenCaptureInfos;
    public TRTCScreenCaptureProperty? ScreenCaptureProperty;
    public SceneObject? chooseScreenPanel, screenItemPanel;

    static TRTCScreenShareControllerForPC? instance;

    /// <summary>The holder of the scene, or none.</summary>
    public static TRTCScreenShareControllerForPC? Instance => IsAlive(instance) ? instance : null;

    /// <summary>The cloud object, set by the scripts.</summary>
    public ITRTCCloud? mTRTCCloud { get; set; }

    /// <summary>True where the first service's holder says so: on desktops, this machine included.</summary>
    public static bool IsApplicationRunInPC() => AgoraScreenShareControllerForPC.IsApplicationRunInPC();

    public static TRTCVideoResolution GetClosestResolutionByWidth(int width, int height) => TRTCTools.GetClosestResolutionByWidth(width, height);

    public static TRTCVideoResolutionMode GetResolutionMode(int width, int height) => TRTCTools.GetResolutionMode(width, height);

    protected override void Awake()
    {
        instance = this;
        ScreenCaptureProperty = new TRTCScreenCaptureProperty();
    }

    // the cloud object leaves its room with the holder, so no callback of this run outlives it
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (mTRTCCloud is not null && ReferenceEquals(mTRTCCloud, TRTCCloud.Current)) TRTCCloud.DestroyInstance();
        mTRTCCloud = null;
    }
}
