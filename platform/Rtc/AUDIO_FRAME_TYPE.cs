namespace Agora.Rtc;

/// <summary>Sample layouts of audio frames.</summary>
public enum AUDIO_FRAME_TYPE
{
    FRAME_TYPE_PCM16 = 0,
}
