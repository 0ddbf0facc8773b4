namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class RemoteVideoStats
{
    public uint uid;
    public int width;
    public int height;
    public int receivedBitrate;
}
