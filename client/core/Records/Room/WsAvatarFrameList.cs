/// <summary>A room snapshot: members, scene, stored data, media and big screen.</summary>
public class WsAvatarFrameList
{
    public List<WsAvatarFrame>? alist;
    public WsSceneInfo? nowscene;
    public Dictionary<string, string>? chdata;
    public WsMediaFrame? nowmedia;
    public WsBigScreen? nowbigscreen;
}
