namespace NorvexVR.Engine;

/// <summary>Names a render target for a command: a render texture, a texture (for reading), or a built-in target.</summary>
public readonly struct RenderTargetIdentifier
{
    public RenderTargetIdentifier(BuiltinRenderTextureType type) { Builtin = type; Texture = null; }
    public RenderTargetIdentifier(Texture texture) { Builtin = null; Texture = texture; }

    internal BuiltinRenderTextureType? Builtin { get; }
    internal Texture? Texture { get; }

    public static implicit operator RenderTargetIdentifier(BuiltinRenderTextureType type) => new(type);
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(texture);
    public static implicit operator RenderTargetIdentifier(Texture2D texture) => new(texture);

    public override string ToString() => Texture is { } t ? t.name : Builtin?.ToString() ?? "none";
}
