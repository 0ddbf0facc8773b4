namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class DownlinkNetworkInfo
{
    public int lastmile_buffer_delay_time_ms;
    public int bandwidth_estimation_bps;
}
