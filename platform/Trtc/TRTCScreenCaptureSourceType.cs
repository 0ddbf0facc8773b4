/*
 * Tells windows from screens; unknown is -1, so an unset value reads as a window.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCScreenCaptureSourceType
{
    TRTCScreenCaptureSourceTypeUnknown = -1,
    TRTCScreenCaptureSourceTypeWindow = 0,
    TRTCScreenCaptureSourceTypeScreen = 1,
}
