using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Rendering;

/// <summary>
/// Reading a 1920 × 1080 render texture back into a texture of that size: the raw byte readback against the
/// same readback with every pixel converted to floats and back. Needs a display (<c>xvfb-run -a</c> without one).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class ReadbackBenchmarks
{
    RenderHost host = null!;
    RenderTexture target = null!;
    Texture2D read = null!;
    readonly Rect all = new(0, 0, 1920, 1080);

    [GlobalSetup]
    public void Setup()
    {
        host = new RenderHost(new WindowOptions { Width = 320, Height = 240, Resizable = false, Title = "bench" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-readback")]));
        target = new RenderTexture(1920, 1080, 24);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.targetTexture = target;
        host.RunFrame();
        read = new Texture2D(1920, 1080, TextureFormat.ARGB32, false);
        RenderTexture.active = target;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RenderTexture.active = null;
        host.Dispose();
    }

    [Benchmark]
    [Goal("<= 0.5 x the float-converting readback, 0 B after warm-up", MaxRatio = 0.5, Anchor = nameof(ThroughFloats), MaxBytes = 0)]
    public void Raw() => read.ReadPixels(all, 0, 0);

    /// <summary>The anchor: the same pixels, each one turned into floats and stored again.</summary>
    [Benchmark]
    public void ThroughFloats()
    {
        read.ReadPixels(all, 0, 0);
        read.SetPixels(read.GetPixels());
    }
}
