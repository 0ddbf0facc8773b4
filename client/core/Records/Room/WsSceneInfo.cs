/// <summary>A scene reference.</summary>
public class WsSceneInfo
{
    public string? id;
    public string? scene;
    public string? name;
    public string? version;
    public bool isremote;
    public bool isupdate;
    public bool iskod;
    public string? icon;
    /// <summary>
    /// A nested file record, null until set; iskod is a separate flag, and setting one does not
    /// change the other.
    /// </summary>
    public WsMediaFile? kod;
    public string? cryptAPI;
    public int ckind;
}
