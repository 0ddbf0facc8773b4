namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class LastmileProbeResult
{
    public int state;
    public uint rtt;
}
