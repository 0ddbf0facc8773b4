namespace NorvexVR.Platform.Trtc;

/// <summary>Warnings the stand-in service reports.</summary>
public enum TXLiteAVWarning
{
    WARNING_NULL = 0,
    WARNING_SCREEN_CAPTURE_SOURCE_GONE = 1,
    WARNING_FRAME_DROPPED = 2,
}
