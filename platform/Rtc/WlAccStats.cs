namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class WlAccStats
{
    public ushort e2eDelayPercent;
    public ushort frozenRatioPercent;
    public ushort lossRatePercent;
}
