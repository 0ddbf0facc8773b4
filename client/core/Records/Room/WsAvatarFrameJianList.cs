/// <summary>One synchronisation of all members' compact frames.</summary>
public class WsAvatarFrameJianList
{
    public List<WsAvatarFrameJian>? jlist;
}
