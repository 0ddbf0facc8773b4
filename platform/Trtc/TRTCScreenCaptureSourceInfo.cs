namespace NorvexVR.Platform.Trtc;

/// <summary>A screen or window that can be shared, with its thumbnail and icon.</summary>
public class TRTCScreenCaptureSourceInfo
{
    public TRTCScreenCaptureSourceType type = TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeUnknown;
    public IntPtr sourceId;
    public string sourceName = "";
    public TRTCImageBuffer thumbBGRA = new();
    public TRTCImageBuffer iconBGRA = new();
    public bool isMinimizeWindow;
    public bool isMainScreen;
}
