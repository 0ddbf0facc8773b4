namespace NorvexVR.Platform.Trtc;

/// <summary>The link's figures: loss in percent, processor load in percent, round trip in ms, bytes.</summary>
public class TRTCStatistics
{
    public uint upLoss;
    public uint downLoss;
    public uint appCpu;
    public uint systemCpu;
    public uint rtt;
    public uint receivedBytes;
    public uint sentBytes;

    public TRTCStatistics Copy() => (TRTCStatistics)MemberwiseClone();
}
