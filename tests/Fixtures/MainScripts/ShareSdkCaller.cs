using QuenbySDK;

namespace HotFix_Project;

/// <summary>A system script that drives a desktop share through the facade and keeps what the share module tells it.</summary>
public sealed class ShareSdkCaller
{
    public readonly List<string> Heard = [];
    readonly QBWebViewController webView = new();

    public ShareSdkCaller()
    {
        var sdk = VEVuzezo.Instance;
        sdk.OnEventUserShareScreen += r => Heard.Add($"share {r?.shareuserid} {r?.bshare} {r?.sharetype}");
        sdk.OnEventShareScreenFrameReady += u => Heard.Add("frame " + u);
        sdk.OnEventScreenShareTextureSizeChange += (p, w, h) => Heard.Add($"size {p} {w}x{h}");
        sdk.OnEventReciveSwitchCameraType += id => Heard.Add("camera " + id);
        sdk.OnEventNoticeWebViewClosed += u => Heard.Add("web view closed " + u);
        webView.AddEventListener();
    }

    /// <summary>Shares the screen to <paramref name="panel"/>, shows member <paramref name="member"/> there and asks for the camera facing.</summary>
    public void Share(string panel, string member)
    {
        var sdk = VEVuzezo.Instance;
        sdk.StartShareScreen(panel, 0f);
        sdk.SetUpScreenShareToViewPanel(new SetupScreenShareView { shareuserid = member, panelname = panel, bforcechange = false, bshow = true }, 0f);
        sdk.RequestCameraFaceType(0f);
        sdk.AppointCameraDeviceInfo(panel, "synthetic", 2f);
        sdk.SetWebviewOnTop(true, 0f);
    }

    public void Stop(string member)
    {
        VEVuzezo.Instance.CloseUserScreenShare(member, 0f);
        VEVuzezo.Instance.StopShareScreen(0.5f);
    }

    public void Leave() => webView.RemoveEventListener();
}
