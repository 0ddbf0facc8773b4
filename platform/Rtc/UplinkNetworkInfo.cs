namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class UplinkNetworkInfo
{
    public int video_encoder_target_bitrate_bps;
}
