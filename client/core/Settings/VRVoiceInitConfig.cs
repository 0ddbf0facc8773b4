/// <summary>Voice start parameters.</summary>
public class VRVoiceInitConfig
{
    public string? appid;
    public string? appkey;
    public string? roomid;
    public bool initPTT;
    public string? userid;

    /// <summary>The fields without the key, which never reaches a log.</summary>
    public override string ToString() =>
        $"VRVoiceInitConfig {{ appid = {appid}, roomid = {roomid}, initPTT = {initPTT}, userid = {userid}, appkey = {(string.IsNullOrEmpty(appkey) ? "" : "***")} }}";
}
