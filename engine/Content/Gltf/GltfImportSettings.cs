namespace NorvexVR.Engine;

/// <summary>Limits checked before anything of a model is allocated, and how its parts are imported.</summary>
public sealed class GltfImportSettings
{
    /// <summary>Largest model file (GLB or glTF JSON) read at all.</summary>
    public long MaxFileBytes { get; set; } = 256L << 20;

    /// <summary>Largest single buffer, and largest sum of all buffers.</summary>
    public long MaxBufferBytes { get; set; } = 128L << 20;

    /// <summary>Most elements in one accessor (vertices, indices, keys).</summary>
    public int MaxAccessorCount { get; set; } = 4 << 20;

    /// <summary>Most pixels in one image, read from the image header before decoding.</summary>
    public long MaxImagePixels { get; set; } = 4096L * 4096L;

    public int MaxNodes { get; set; } = 16384;

    /// <summary>The blend-shape weight that applies a morph target fully: 1 for plain GLB models, 100 for bundle models.</summary>
    public float BlendShapeFrameWeight { get; set; } = 1f;

    /// <summary>Main-thread time an asynchronous import may take in one frame.</summary>
    public double FrameBudgetMilliseconds { get; set; } = 8.0;

    internal static readonly GltfImportSettings Default = new();

    internal static readonly GltfImportSettings Bundle = new() { BlendShapeFrameWeight = 100f };
}
