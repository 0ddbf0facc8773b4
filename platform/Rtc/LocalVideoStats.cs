namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class LocalVideoStats
{
    public uint uid;
    public int sentBitrate;
    public int sentFrameRate;
}
