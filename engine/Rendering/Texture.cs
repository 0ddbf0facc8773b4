namespace NorvexVR.Engine;

/// <summary>Base of textures: size and sampling settings.</summary>
public abstract class Texture : EngineObject
{
    string textureName = "";
    FilterMode filter = FilterMode.Bilinear;
    TextureWrapMode wrap = TextureWrapMode.Repeat;

    /// <summary>Bumped when sampling settings change, so the renderer re-applies them.</summary>
    internal int samplerVersion;

    public override string name { get => textureName; set => textureName = value ?? ""; }

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode { get => filter; set { filter = value; samplerVersion++; } }
    public TextureWrapMode wrapMode { get => wrap; set { wrap = value; samplerVersion++; } }

    public Vector2 texelSize => new(1f / Math.Max(1, width), 1f / Math.Max(1, height));
}
