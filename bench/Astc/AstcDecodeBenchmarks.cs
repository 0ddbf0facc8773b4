using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Astc;

/// <summary>
/// Decoding a 1024×1024 picture in 6×6 blocks (the fixture's 88 blocks tiled over the 171×171 grid: smooth,
/// partitioned, dual-plane and constant blocks). Target: no allocation per decode with a kept decoder.
/// </summary>
[MemoryDiagnoser]
public class AstcDecodeBenchmarks
{
    const int Size = 1024;
    byte[] data = null!;
    readonly Color32[] pixels = new Color32[Size * Size];
    readonly AstcDecoder decoder = new(6, 6);

    static string Source([CallerFilePath] string path = "") => path;

    [GlobalSetup]
    public void Setup()
    {
        var file = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(Source())!, "..", "..", "tests", "Fixtures", "Astc", "photo_6x6.astc"));
        var blocks = file[16..];
        data = new byte[AstcDecoder.DataSize(Size, Size, 6, 6)];
        for (int i = 0; i < data.Length; i += 16) Array.Copy(blocks, i % blocks.Length, data, i, 16);
    }

    [Benchmark]

    [Goal("0 B per decode with a kept decoder", MaxBytes = 0)]
    public void Decode1024x1024() => decoder.Decode(data, Size, Size, pixels);
}
