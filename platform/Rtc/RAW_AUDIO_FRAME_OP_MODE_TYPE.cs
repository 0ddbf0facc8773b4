namespace Agora.Rtc;

/// <summary>Whether an audio-frame observer may change the frames it sees.</summary>
public enum RAW_AUDIO_FRAME_OP_MODE_TYPE
{
    RAW_AUDIO_FRAME_OP_MODE_READ_ONLY = 0,
    RAW_AUDIO_FRAME_OP_MODE_READ_WRITE = 2,
}
