namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class RtcStats
{
    public uint duration;
    public uint userCount;
    public int txKBitRate;
    public int rxKBitRate;
}
