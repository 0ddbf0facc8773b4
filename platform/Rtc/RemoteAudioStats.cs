namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class RemoteAudioStats
{
    public uint uid;
    public int quality;
    public int receivedBitrate;
}
