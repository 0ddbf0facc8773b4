using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Bench.Content;

/// <summary>
/// An asynchronous object import of a generated ~50 MB GLB through the GLB loader, on a headless host paced at
/// 60 frames a second: every frame's duration (the engine step, with the loader's share of the build) is
/// recorded while the import runs, and the cleanup prints p50, p99 and the longest frame (target: p99 at most 33 ms).
/// </summary>
public class GlbLoaderFrameBenchmarks
{
    const int FillerBoxes = 22000;
    const double Frame = 1000.0 / 60.0;
    HeadlessHost host = null!;
    GlbObjectLoaderController loader = null!;
    string path = "";
    readonly List<double> frames = new();
    int done;
    MessageHandler? onDone;

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nvx-bench-glbloader");
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", dir]));
        path = Path.Combine(dir, "big.glb");
        File.WriteAllBytes(path, TestModels.Humanoid(FillerBoxes, 1024));
        Console.WriteLine($"// GLB {new FileInfo(path).Length / 1048576.0:F1} MB");
        GlbObjectLoaderController.CleanCachesAndGC = () => { };
        loader = new SceneObject("loader").AddComponent<GlbObjectLoaderController>();
        MessageDispatcher.AddListener(nameof(VrDispMessageType.LoadGlbModelsDone), onDone = _ => done++, immediate: true);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var sorted = frames.Order().ToArray();
        if (sorted.Length > 0)
        {
            double p99 = sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)];
            Goals.Print("GlbLoaderFrameBenchmarks.FramesDuringImport", "p99 frame <= 33 ms while the import runs",
                $"p99 {p99:F2} ms (p50 {sorted[sorted.Length / 2]:F2} ms, longest {sorted[^1]:F2} ms over {sorted.Length} frames)", "none (absolute goal)", p99 <= 33);
        }
        if (onDone is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.LoadGlbModelsDone), onDone, immediate: true);
        host.Dispose();
    }

    [Benchmark]
    public void AsyncObjectImport()
    {
        int before = done;
        loader.ImportGLTFAsyncObj(path, "glb", null, "big", false, true);
        var clock = new Stopwatch();
        while (done == before)
        {
            clock.Restart();
            host.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            frames.Add(ms);
            if (ms < Frame) Thread.Sleep(TimeSpan.FromMilliseconds(Frame - ms));
        }
        loader.ClearGlbObject();
        host.Step();
    }
}
