using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.ScriptHost;

/// <summary>The guard's question for one object at a given depth below a root without the keep-alive marker. Target: under 0.5 µs at depth 10, nothing allocated.</summary>
[MemoryDiagnoser]
public class GuardCheckBenchmarks
{
    HeadlessHost host = null!;
    SceneObject leaf = null!;

    [Params(1, 10, 50)]
    public int Depth;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        leaf = new SceneObject("Root");
        for (int i = 0; i < Depth; i++)
        {
            var child = new SceneObject("Level" + i);
            child.transform.SetParent(leaf.transform);
            leaf = child;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("<= 0.5 us at depth 10", MaxNs = 500, When = "Depth=10")]

    [Goal("0 B", MaxBytes = 0)]
    public bool Check() => DllHostBindings.CheckHasDontDestroyComponentInParent(leaf, DllHostBindings.ObjectOpration.Delete, "NorvexVR.Engine.EngineObject.Destroy");
}
