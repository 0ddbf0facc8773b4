using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

/// <summary>The live GPU object counts of every kind, for comparing before and after.</summary>
public readonly record struct GpuCounts(int Meshes, int Textures, int Targets, int Programs)
{
    public static GpuCounts Live => new(GpuObjects.Live(GpuObjectKind.Mesh), GpuObjects.Live(GpuObjectKind.Texture),
        GpuObjects.Live(GpuObjectKind.RenderTarget), GpuObjects.Live(GpuObjectKind.Program));

    /// <summary>What a window's device holds, without the objects assets made headless stand for.</summary>
    public static GpuCounts Uploaded => new(GpuObjects.Uploaded(GpuObjectKind.Mesh), GpuObjects.Uploaded(GpuObjectKind.Texture),
        GpuObjects.Uploaded(GpuObjectKind.RenderTarget), GpuObjects.Uploaded(GpuObjectKind.Program));

    public static GpuCounts operator +(GpuCounts a, GpuCounts b) =>
        new(a.Meshes + b.Meshes, a.Textures + b.Textures, a.Targets + b.Targets, a.Programs + b.Programs);

    public static GpuCounts operator -(GpuCounts a, GpuCounts b) =>
        new(a.Meshes - b.Meshes, a.Textures - b.Textures, a.Targets - b.Targets, a.Programs - b.Programs);
}
