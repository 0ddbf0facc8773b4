namespace Agora.Rtc;

/// <summary>A code the voice and video service reports; the stand-in passes values through unchanged.</summary>
public enum USER_OFFLINE_REASON_TYPE
{
    USER_OFFLINE_QUIT = 0,
    USER_OFFLINE_DROPPED = 1,
    USER_OFFLINE_BECOME_AUDIENCE = 2,
}
