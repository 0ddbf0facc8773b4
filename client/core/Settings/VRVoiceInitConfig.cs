/// <summary>Voice start parameters.</summary>
public class VRVoiceInitConfig
{
    public string? appid;
    public string? appkey;
    public string? roomid;
    public bool initPTT;
    public string? userid;
}
