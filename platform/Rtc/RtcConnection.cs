namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class RtcConnection
{
    public string channelId = "";
    public uint localUid;
}
