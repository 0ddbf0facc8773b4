/// <summary>The room's answer to the connect-ready request or to an admin mark.</summary>
public class ConnectAvatars
{
    public string? wsid;
    public int sort;
    public string? cl;
    public List<WsAvatarFrame>? sceneavatars;
    public WsSceneInfo? nowscene;
    public Dictionary<string, string>? chdata;
    public WsMediaFrame? nowmedia;
    public WsBigScreen? nowbigscreen;
}
