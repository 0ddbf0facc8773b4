/// <summary>A scene entry.</summary>
public class VRWsRemoteScene
{
    /// <summary>
    /// Carries no key attribute, unlike the id of WsRemoteScene, whose other properties match these
    /// except for its extra Time.
    /// </summary>
    public string? id { get; set; }
    public string? name { get; set; }
    public string? path { get; set; }
    public string? version { get; set; }
    public string? intro { get; set; }
    public string? icon { get; set; }
    public string? bundle { get; set; }
    public string? localpath { get; set; }
}
