/// <summary>A screen-share request.</summary>
public class UserScreenShareReqData
{
    public string? shareuserid;
    public bool bshare;
}
