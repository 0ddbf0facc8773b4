using Agora.Rtc;
using NorvexVR.Engine;

/// <summary>
/// Holds the voice and video engine the system scripts made, and the settings they use for a desktop share.
/// The client reads only <see cref="AgoraEngine"/>.
/// </summary>
public class AgoraScreenShareControllerForPC : Behaviour
{
    public const string BroadcastAgoraVideoShare = "BroadcastAgoraVideoShare";

    public Func<string, bool>? onStartShareScreen;
    public Action<int>? StartShareScreenSuccess;
    public Func<string, bool>? checkWindowCanShare;
    public int ShareScreenWidth = 1920, ShareScreenHeight = 1080;
    public int ThumbImageWidth = 512, ThumbImageHeight = 512;
    public int IconWidth = 386, IconHeight = 211;
    public int FrameRate = 10;
    public int BitRate;
    public bool CaptureMouseCursor = true;
    public int DefaultShareScreenIndex = -1;
    public string ScreenSharePanelName = "";
    public ScreenCaptureSourceInfo[]? screenCaptureInfos;
    public SceneObject? chooseScreenPanel, screenItemPanel;

    static AgoraScreenShareControllerForPC? instance;

    /// <summary>The holder of the scene, or none.</summary>
    public static AgoraScreenShareControllerForPC? Instance => IsAlive(instance) ? instance : null;

    /// <summary>The engine, set by the scripts.</summary>
    public IRtcEngine? AgoraEngine { get; set; }

    /// <summary>True on desktops (this machine counts with the Windows family) and in the editor.</summary>
    public static bool IsApplicationRunInPC() => Application.platform is not (RuntimePlatform.Android or RuntimePlatform.iOS);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
