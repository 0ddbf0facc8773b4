using Newtonsoft.Json.Linq;

/// <summary>A parsed scene description, handed between the steps of a scene request.</summary>
public class PreLoadSceneData
{
    /// <summary>Base URL of the bundle ("vr_scenes_path").</summary>
    public string? mpath;
    public string? bundle;
    public bool update;
    /// <summary>The description's JSON element itself.</summary>
    public JToken? remotescene;
    /// <summary>The requested scene id.</summary>
    public string? id;
    public string? mname;
    public string? version;
    public string? intro;
    /// <summary>The chosen loading picture.</summary>
    public string? icon;
    public string? crypt;
    public int ckind;
    /// <summary>The description came over https (or from this machine), so hashes in it can vouch for a script library.</summary>
    internal bool trustedSource;
}
