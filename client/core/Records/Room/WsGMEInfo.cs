/// <summary>Voice-service application id, room and key.</summary>
public class WsGMEInfo
{
    public string? appID;
    public string? roomID;
    public string? appKey;
}
