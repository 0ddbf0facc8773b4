namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class LocalAudioStats
{
    public int numChannels;
    public int sentSampleRate;
    public int sentBitrate;
}
