/// <summary>Download or load progress shared with the room.</summary>
public class WsProgressInfo
{
    public string? wsid;
    public string? name;
    public string? sign;
    public float progress;
    public bool issceneload;
}
