/// <summary>A screen-share request with its kind.</summary>
public class UserScreenShareReqExData
{
    public string? shareuserid;
    public bool bshare;
    public int sharetype;
}
