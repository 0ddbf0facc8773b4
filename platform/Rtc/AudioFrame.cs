namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class AudioFrame
{
    public int samplesPerChannel;
    public int bytesPerSample;
    public int channels;
    public int samplesPerSec;
    public byte[] RawBuffer = [];
    public long renderTimeMs;
}
