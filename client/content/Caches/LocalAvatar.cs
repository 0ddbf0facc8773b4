using SQLite;

namespace NorvexVR.Caches;

/// <summary>
/// A downloaded avatar model. As a request it says where to fetch the model and where to keep it; as a
/// stored row only <see cref="id"/>, <see cref="version"/> and <see cref="path"/> (the local file) are set.
/// </summary>
public class LocalAvatar
{
    [PrimaryKey]
    public string? id { get; set; }
    /// <summary>Stored row: the local model file. Request: the model's base URL.</summary>
    public string? path { get; set; }
    /// <summary>Bundle name of an FBX-bundle model.</summary>
    public string? bundle { get; set; }
    public string? version { get; set; }
    /// <summary>GLB file name of a GLB model.</summary>
    public string? glb { get; set; }
    /// <summary>"0" for an FBX-bundle model, otherwise a GLB model.</summary>
    public string? glbkind { get; set; }
    public string? headkind { get; set; }
    public string? name { get; set; }
    public string? intro { get; set; }
    public string? icon { get; set; }
    /// <summary>Request: where the model file is to be kept.</summary>
    public string? localpath { get; set; }
    public string? Time { get; set; }
}
