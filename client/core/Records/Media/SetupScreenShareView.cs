/// <summary>Shows or changes a screen-share view.</summary>
public class SetupScreenShareView
{
    public string? shareuserid;
    public string? panelname;
    public bool bforcechange;
    public bool bshow;
}
