using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Bench.Content;

/// <summary>
/// Import of a generated ~5 MB skinned GLB (about 53k vertices with three blend shapes, a 1024² texture, two clips):
/// the off-thread read (parse, convert, decode), a whole synchronous import, and an asynchronous import driven
/// frame by frame on a headless host. The async run prints the longest main-thread slice of one frame (the budget
/// is 8 ms; the target is at most 16 ms) and the setup prints retained and peak memory of one import.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class GltfImportBenchmarks
{
    const int FillerBoxes = 2200;
    byte[] glb = [];
    HeadlessHost host = null!;
    double longestSlice;
    int buildFrames;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-gltf")]));
        glb = TestModels.Humanoid(FillerBoxes, 1024);
        EngineObject.DestroyImmediate(GltfImporter.Import(glb, "warm").root);
        var warm = GltfImporter.ImportAsync(glb, "warm");
        warm.Work!.Wait();
        while (!warm.isDone) host.Step();
        EngineObject.DestroyImmediate(warm.root);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalMemory(true), allocated = GC.GetTotalAllocatedBytes(true);
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        long peakBefore = proc.PeakWorkingSet64;
        var model = GltfImporter.Import(glb, "measure");
        long retained = GC.GetTotalMemory(true) - before;
        proc.Refresh();
        Console.WriteLine($"// GLB {glb.Length / 1048576.0:F2} MB; one import allocates {(GC.GetTotalAllocatedBytes(true) - allocated) / 1048576.0:F1} MB, " +
            $"retains {retained / 1048576.0:F1} MB; process peak working set {peakBefore / 1048576.0:F0} → {proc.PeakWorkingSet64 / 1048576.0:F0} MB");
        EngineObject.DestroyImmediate(model.root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (buildFrames > 0)
            Goals.Print("GltfImportBenchmarks.AsyncBuildSlice", "the async build's longest main-thread slice <= 16 ms",
                $"{longestSlice:F2} ms over {buildFrames} frames", "none (absolute goal)", longestSlice <= 16);
        host.Dispose();
    }

    /// <summary>The part that runs off the main thread.</summary>
    [Benchmark]
    public int Read() => GltfReader.Read(glb, null, "bench", GltfImportSettings.Default).Nodes.Length;

    [Benchmark]
    public void ImportSync() => EngineObject.DestroyImmediate(GltfImporter.Import(glb, "bench").root);

    [Benchmark]
    public void ImportAsync()
    {
        var req = GltfImporter.ImportAsync(glb, "bench");
        req.Work!.Wait();
        while (!req.isDone) host.Step();
        longestSlice = Math.Max(longestSlice, req.LongestFrameMilliseconds);
        buildFrames = req.BuildFrames;
        EngineObject.DestroyImmediate(req.root);
    }
}
