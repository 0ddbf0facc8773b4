/// <summary>A member's channel room.</summary>
public class VRChanelRoom
{
    public string? aid;
    public string? roomid;
    public string? wsid;
}
