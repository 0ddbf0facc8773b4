namespace Agora.Rtc;

/// <summary>Kinds of custom audio track.</summary>
public enum AUDIO_TRACK_TYPE
{
    AUDIO_TRACK_INVALID = -1,
    AUDIO_TRACK_MIXABLE = 0,
    AUDIO_TRACK_DIRECT = 1,
}
