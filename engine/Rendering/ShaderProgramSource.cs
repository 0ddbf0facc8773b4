namespace NorvexVR.Engine;

/// <summary>Blend factors of a program's output.</summary>
public enum BlendFactor
{
    Zero,
    One,
    SrcAlpha,
    OneMinusSrcAlpha,
    DstAlpha,
    OneMinusDstAlpha,
}

/// <summary>
/// A GLSL 330 program for custom passes (<see cref="Shader.FromSource"/>), with its fixed-function state. The vertex
/// stage gets the mesh position as "vertexPosition"; uniforms and samplers are filled by name from the draw's
/// property block, then the material, then the global properties; a blit's source is "_MainTex".
/// </summary>
public sealed class ShaderProgramSource(string vertex, string fragment)
{
    public string Vertex { get; } = vertex ?? throw new ArgumentNullException(nameof(vertex));
    public string Fragment { get; } = fragment ?? throw new ArgumentNullException(nameof(fragment));
    public bool Blend { get; init; }
    public BlendFactor Source { get; init; } = BlendFactor.One;
    public BlendFactor Destination { get; init; } = BlendFactor.Zero;
    public bool DepthTest { get; init; } = true;
    public bool DepthWrite { get; init; } = true;
    public bool Cull { get; init; }
}
