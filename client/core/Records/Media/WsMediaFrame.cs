/// <summary>A media share.</summary>
public class WsMediaFrame
{
    public string? wsid;
    public string? info;
    /// <summary>
    /// Null until assigned, which differs from an empty list.
    /// </summary>
    public List<WsMediaFile>? files;
    /// <summary>
    /// Starts as single, the enum's zero value.
    /// </summary>
    public WsMediaPostKind pkind;
    public string? towsid;
    public bool isupdate;
}
