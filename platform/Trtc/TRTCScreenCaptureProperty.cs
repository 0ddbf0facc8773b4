/*
 * Carries mutable capture options; a new instance turns mouse, highlight and high performance on
 * and leaves child windows off.
 */
namespace NorvexVR.Platform.Trtc;

/// <summary>How a screen is captured.</summary>
public class TRTCScreenCaptureProperty
{
    public bool enableCaptureMouse = true;
    public bool enableHighLight = true;
    public bool enableHighPerformance = true;
    public int highLightColor;
    public int highLightWidth;
    public bool enableCaptureChildWindow;
}
