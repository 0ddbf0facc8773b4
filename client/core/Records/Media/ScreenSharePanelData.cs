/// <summary>A screen-share panel.</summary>
public class ScreenSharePanelData
{
    public string? screenname;
    public int screenwidth;
    public int screenheight;
    /// <summary>
    /// Has the same name and type as the field in ScreenShareData; null until a user is set.
    /// </summary>
    public string? shareuserid;
    public int sharetype;
    public bool btaken;
    public bool bbigscreen;
}
