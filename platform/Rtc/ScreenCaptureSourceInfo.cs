namespace Agora.Rtc;

/// <summary>A screen or window that a desktop share could show.</summary>
public class ScreenCaptureSourceInfo
{
    public long sourceId;
    public string sourceName = "";
    public string processPath = "";
    public string sourceTitle = "";
    public bool primaryMonitor;
}
