namespace Agora.Rtc;

/// <summary>A code the voice and video service reports; the stand-in passes values through unchanged.</summary>
public enum MEDIA_DEVICE_STATE_TYPE
{
}
