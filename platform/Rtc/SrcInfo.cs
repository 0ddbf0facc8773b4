namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class SrcInfo
{
    public int bitrateInKbps;
    public string name = "";
}
