using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using NorvexVR.Engine;
using NorvexVR.Net;
using WebRequest = NorvexVR.Net.WebRequest;

namespace NorvexVR.Bench.Core;

/// <summary>
/// An image answer's work for a 4096² picture: decoding on the worker and the one texture upload on the
/// main thread. Targets: JPEG within 250 ms, PNG within 400 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class ImageDecodeBenchmarks
{
    HeadlessHost host = null!;
    byte[] png = [];
    byte[] jpg = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-image")]));
        const int size = 4096;
        var source = new Texture2D(size, size, TextureFormat.RGBA32, false);
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = new Color32((byte)x, (byte)y, (byte)(x ^ y), 255);
        source.SetPixels32(pixels);
        png = source.EncodeToPNG();
        jpg = source.EncodeToJPG(85);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("<= 250 ms", MaxNs = 250_000_000)]
    public Texture2D Jpeg4096() => WebRequest.ToTexture(HttpTransfer.DecodeImage(new MemoryStream(jpg)));

    /// <summary>The decoder's share of <see cref="Jpeg4096"/>.</summary>
    [Benchmark]
    public object Jpeg4096DecodeOnly() => HttpTransfer.DecodeImage(new MemoryStream(jpg));

    [Benchmark]

    [Goal("<= 400 ms", MaxNs = 400_000_000)]
    public Texture2D Png4096() => WebRequest.ToTexture(HttpTransfer.DecodeImage(new MemoryStream(png)));
}
