using Com.Message;

/// <summary>The one room that the standalone room server keeps: members, marks, scene, media, screen and saved data.</summary>
public class RoomInfo
{
    public Dictionary<string, pbAvatarFrame> linkdic = new();
    public List<pbAvatarFrame> avatars = new();
    public List<pbPlaceMark> playcelist = new();
    public string gname = "";
    public pbMediaFrame nowmedia = new();
    public pbSceneInfo nowscene = new();
    public pbBigScreen nowbigscreen = new();
    public List<pbAvatarFrameJian> alist = new();
    public Dictionary<string, string> chdata = new();
}
