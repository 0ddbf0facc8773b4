using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.ScriptHost;

/// <summary>
/// Load-to-entry time of the main script domain: bytes in, domain created and prepared, entry returned.
/// Each domain is released after its iteration so that contexts do not pile up. Target: the fixture well
/// under 10 ms, a 1 MB assembly under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class ScriptLoadBenchmarks
{
    HeadlessHost host = null!;
    ILManager manager = null!;
    byte[] fixtureDll = null!, fixturePdb = null!, largeDll = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        manager = new SceneObject("SceneStart").AddComponent<ILManager>();
        string folder = Path.Combine(AppContext.BaseDirectory, "data", "BuiltinScripts");
        fixtureDll = File.ReadAllBytes(Path.Combine(folder, "dll.bytes"));
        fixturePdb = File.ReadAllBytes(Path.Combine(folder, "pdb.bytes"));
        largeDll = GeneratedScriptAssembly.Build(1 << 20);
        Console.WriteLine($"// generated script assembly: {largeDll.Length} bytes");
        Debug.logEnabled = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Debug.logEnabled = true;
        host.Dispose();
    }

    [IterationCleanup]
    public void Release()
    {
        MessageDispatcher.ClearAll();
        var domain = ILManager.appdomain;
        ILManager.appdomain = null;
        ILManager.assembly = null;
        domain?.Release();
    }

    [Benchmark(Baseline = true)]

    [Goal("well under 10 ms (<= 5 ms)", MaxNs = 5_000_000)]
    public void Fixture() => manager.LoadHotFixAssemblyBytes(fixtureDll, fixturePdb);

    [Benchmark]

    [Goal("<= 50 ms", MaxNs = 50_000_000)]
    public void GeneratedOneMegabyte() => manager.LoadHotFixAssemblyBytes(largeDll, []);
}
