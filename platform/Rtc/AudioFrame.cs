namespace Agora.Rtc;

/// <summary>One block of PCM sound, interleaved, handed to and taken from the voice and video service.</summary>
public class AudioFrame
{
    public AUDIO_FRAME_TYPE type = AUDIO_FRAME_TYPE.FRAME_TYPE_PCM16;
    public int samplesPerChannel;
    public BYTES_PER_SAMPLE bytesPerSample = BYTES_PER_SAMPLE.TWO_BYTES_PER_SAMPLE;
    public int channels;
    public int samplesPerSec;
    public byte[] RawBuffer = [];
    public long renderTimeMs;
}
