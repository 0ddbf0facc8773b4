namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class PlayerUpdatedInfo
{
    public string playerId = "";
    public string deviceId = "";
}
