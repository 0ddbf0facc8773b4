/// <summary>A linked channel room to move to.</summary>
public class VRRootChanelRoom
{
    public string? roomid;
    public string? voiceid;
    public string? token;
    public bool samescene;
    public string loadingscene = "";
}
