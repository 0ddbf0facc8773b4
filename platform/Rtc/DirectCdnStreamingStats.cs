namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class DirectCdnStreamingStats
{
    public int videoWidth;
    public int videoHeight;
    public int fps;
}
