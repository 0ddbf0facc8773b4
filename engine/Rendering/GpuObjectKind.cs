namespace NorvexVR.Engine;

/// <summary>The kinds of GPU object the renderer keeps for engine assets.</summary>
internal enum GpuObjectKind
{
    /// <summary>The vertex and index buffers of one mesh (all its sub-meshes).</summary>
    Mesh,
    /// <summary>A texture uploaded from a <see cref="Texture2D"/>.</summary>
    Texture,
    /// <summary>The frame buffer, colour texture and depth buffer of a <see cref="RenderTexture"/>.</summary>
    RenderTarget,
    /// <summary>A linked shader program.</summary>
    Program,
}
