namespace NorvexVR.Engine;

/// <summary>Base of textures: size and sampling settings.</summary>
public abstract class Texture : EngineObject
{
    string textureName = "";
    FilterMode filter = FilterMode.Bilinear;
    TextureWrapMode wrap = TextureWrapMode.Repeat;
    int aniso = 1;

    /// <summary>Bumped when sampling settings change, so the renderer re-applies them.</summary>
    internal int samplerVersion;

    /// <summary>The anisotropic level last given to the GPU copy.</summary>
    internal int glAnisoLevel = 1;

    public override string name { get => textureName; set => textureName = value ?? ""; }

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode { get => filter; set { filter = value; samplerVersion++; } }
    public TextureWrapMode wrapMode { get => wrap; set { wrap = value; samplerVersion++; } }

    /// <summary>Anisotropic filtering level, 1 (off) to 16, limited to what the GPU offers; not with point filtering.</summary>
    public int anisoLevel { get => aniso; set { aniso = Math.Clamp(value, 1, 16); samplerVersion++; } }

    public Vector2 texelSize => new(1f / Math.Max(1, width), 1f / Math.Max(1, height));
}
