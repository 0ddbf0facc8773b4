using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Media;

/// <summary>
/// The picture operations on a 2048 × 2048 picture beside a bare copy of the same pixels: a vertical flip, a
/// quarter turn and the mirror, each making only its result.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class TextureOperationBenchmarks
{
    const int N = 2048;
    const long Result = (long)N * N * 4 + 4096;
    const long MirrorResult = 4096;
    Texture2D source = null!, mirrorTarget = null!;
    Color32[] pixels = null!;
    Color[] colours = null!;
    // the same pixels as plain arrays, which Buffer.BlockCopy takes
    byte[] bytes = null!, copyBytes = null!;
    float[] floats = null!, copyFloats = null!;

    [GlobalSetup]
    public void Setup()
    {
        source = new Texture2D(N, N);
        pixels = new Color32[N * N];
        var rng = new Random(3);
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
        source.SetPixels32(pixels);
        colours = Array.ConvertAll(pixels, c => (Color)c);
        bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        copyBytes = new byte[bytes.Length];
        floats = System.Runtime.InteropServices.MemoryMarshal.Cast<Color, float>(colours.AsSpan()).ToArray();
        copyFloats = new float[floats.Length];
        mirrorTarget = new Texture2D(N, N);
        CubeMapManager.Mirror(colours, N, N, mirrorTarget);
    }

    /// <summary>The anchor: the 32-bit pixels copied as they are.</summary>
    [Benchmark(Baseline = true)]
    public void BlockCopy() => Buffer.BlockCopy(bytes, 0, copyBytes, 0, bytes.Length);

    /// <summary>The mirror's anchor: its float colours copied as they are.</summary>
    [Benchmark]
    public void BlockCopyColours() => Buffer.BlockCopy(floats, 0, copyFloats, 0, floats.Length * 4);

    [Benchmark]
    [Goal("<= 3 x the bare copy, only the result allocated", MaxRatio = 3, Anchor = nameof(BlockCopy), MaxBytes = Result)]
    public void VerticalFlip() => EngineObject.DestroyImmediate(CubeMapManager.VerticalFlipTexture(source));

    [Benchmark]
    [Goal("<= 3 x the bare copy, only the result allocated", MaxRatio = 3, Anchor = nameof(BlockCopy), MaxBytes = Result)]
    public void QuarterTurn() => EngineObject.DestroyImmediate(CubeMapManager.RotationLeft90(pixels, N, N));

    [Benchmark]
    [Goal("<= 3 x the bare copy of its colours, nothing allocated (its buffer and target are reused)", MaxRatio = 3, Anchor = nameof(BlockCopyColours), MaxBytes = MirrorResult)]
    public void Mirror() => CubeMapManager.Mirror(colours, N, N, mirrorTarget);
}
