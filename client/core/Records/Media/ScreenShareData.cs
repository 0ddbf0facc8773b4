/*
 * Ties a sharing user and room to panel transforms and sharing state; references start null and
 * both flags false.
 */
using NorvexVR.Engine;

/// <summary>A screen-share user of the room.</summary>
public class ScreenShareData
{
    public Transform? panelroot;
    public Transform? screenpanel;
    public string? shareuserid;
    public string? shareroomid;
    public int sharetype;
    public string? defaultpanel;
    public float sharestarttime;
    public bool bsharing;
    public bool bwebshare;
}
