namespace NorvexVR.Tools.ModelGen;

/// <summary>Shapes of files that other exporters write.</summary>
public enum ExporterVariant
{
    /// <summary>Position, normal and UV interleaved in one strided buffer view.</summary>
    Interleaved,
    /// <summary>One buffer view per attribute.</summary>
    SeparateViews,
    /// <summary>A .gltf with one .bin file per buffer and the texture as its own file.</summary>
    SeparateBuffers,
    /// <summary>A GLB whose texture lives beside it as a PNG file.</summary>
    ExternalTexture,
    /// <summary>A .gltf with buffers and texture as base64 data URIs.</summary>
    DataUris,
    /// <summary>KHR_mesh_quantization: integer positions, byte normals, short UVs.</summary>
    Quantized,
    /// <summary>Normalized byte colours and weights, normalized short UVs.</summary>
    Normalized,
}
