using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;
using NorvexVR.Tools.BundlePack;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Bench.Rendering;

/// <summary>
/// Load, draw and destroy cycles in a 640 × 480 window: one cycle imports the generated humanoid (with a 256²
/// texture and 200 extra boxes), draws it, destroys it, then opens a bundle holding it, imports and draws its
/// model and unloads the bundle with its objects. The setup runs 200 cycles and prints the process's resident
/// memory after 1, 100 and 200 of them (target: flat within 5 %) with the live GPU object counts; the figure is
/// one cycle. Needs a display (run under <c>xvfb-run -a</c> without one).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 20)]
public class AssetCycleBenchmarks
{
    RenderHost host = null!;
    byte[] glb = [], bundle = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new RenderHost(new WindowOptions { Width = 640, Height = 480, Resizable = false, Title = "bench" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-cycles")]));
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 1.4f, -3f);
        cam.transform.LookAt(new Vector3(0f, 1.4f, 0f));
        cam.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().type = LightType.Directional;
        glb = TestModels.Humanoid(200, 256);
        bundle = new BundleBuilder("avatars").AddAsset("humanoid", BundleAssetInfo.Model, "models/humanoid.glb", glb).Build();

        var start = Counts();
        long first = 0, hundred = 0, last = 0;
        for (int i = 1; i <= 200; i++)
        {
            Cycle();
            if (i == 1) first = Resident();
            else if (i == 100) hundred = Resident();
            else if (i == 200) last = Resident();
        }
        // The first cycles also fill the allocators' and the software rasteriser's caches; the drift that shows
        // a leak is the one between the later checkpoints.
        Console.WriteLine($"// resident memory after 1 / 100 / 200 cycles: {first / 1048576.0:F1} / {hundred / 1048576.0:F1} / {last / 1048576.0:F1} MB " +
            $"({Percent(first, last)} from 1 to 200, {Percent(hundred, last)} from 100 to 200); " +
            $"live GPU objects (mesh/texture/target/program) {start} before, {Counts()} after");
        double drift = (last - hundred) * 100.0 / hundred;
        Goals.Print("AssetCycleBenchmarks.ResidentMemory", "resident memory flat within 5 % from 100 to 200 cycles", $"{drift:+0.0;-0.0} %",
            $"resident after 100 cycles {hundred / 1048576.0:F1} MB", Math.Abs(drift) <= 5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Cycle()
    {
        var model = GltfImporter.Import(glb, "humanoid");
        host.RunFrame();
        EngineObject.Destroy(model.root);
        host.RunFrame();

        var b = ContentBundle.LoadFromMemory(bundle)!;
        GltfImporter.ImportAsset(b, "humanoid");
        host.RunFrame();
        b.Unload(true);
        host.RunFrame();
    }

    static string Counts() =>
        $"{GpuObjects.Live(GpuObjectKind.Mesh)}/{GpuObjects.Live(GpuObjectKind.Texture)}/{GpuObjects.Live(GpuObjectKind.RenderTarget)}/{GpuObjects.Live(GpuObjectKind.Program)}";

    static string Percent(long from, long to) => $"{(to - from) * 100.0 / from:+0.0;-0.0} %";

    static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }
}
