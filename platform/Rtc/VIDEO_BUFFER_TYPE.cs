namespace Agora.Rtc;

/// <summary>How the buffer of a pushed video frame is held.</summary>
public enum VIDEO_BUFFER_TYPE
{
    VIDEO_BUFFER_RAW_DATA = 1,
    VIDEO_BUFFER_ARRAY = 2,
    VIDEO_BUFFER_TEXTURE = 3,
}
