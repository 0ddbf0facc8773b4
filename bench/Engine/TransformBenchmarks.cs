using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Engine;

/// <summary>
/// A root with 1,000 children of 4 levels each moved three times a frame, the leaves' flags consumed and their
/// world poses read. Target: the repeated moves cost no more than the first, no allocation.
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    HeadlessHost host = null!;
    Transform root = null!;
    readonly List<Transform> leaves = new();
    float x;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        root = new SceneObject("root").transform;
        for (int i = 0; i < 1000; i++)
        {
            var t = root;
            for (int level = 0; level < 4; level++)
            {
                var c = new SceneObject("c").transform;
                c.SetParent(t, false);
                c.localPosition = new Vector3(0, 0.1f, 0);
                t = c;
            }
            leaves.Add(t);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float MoveThriceAndReadLeaves()
    {
        for (int k = 0; k < 3; k++) root.position = new Vector3(x += 0.01f, 0, 0);
        float sum = 0;
        foreach (var leaf in leaves)
        {
            if (leaf.hasChanged) sum += leaf.position.x;
            leaf.hasChanged = false;
        }
        return sum;
    }
}
