namespace NorvexVR.Engine;

/// <summary>A named asset of a bundle: its kind and the ZIP entry holding it.</summary>
public sealed record BundleAssetInfo(string name, string type, string path)
{
    /// <summary>A node tree in scene-file JSON with one root, loaded as a template object.</summary>
    public const string Prefab = "prefab";
    public const string Model = "model";
    public const string Texture = "texture";
    public const string Sound = "sound";
    public const string Data = "data";
    /// <summary>A JSON entry {"faces": [six picture entries]} in the order +x, −x, +y, −y, +z, −z.</summary>
    public const string Cubemap = "cubemap";
}
