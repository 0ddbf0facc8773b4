using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Engine;

/// <summary>
/// A root with 1,000 children of 4 levels each moved once a frame (the anchor) and three times a frame, the leaves'
/// flags consumed and their world poses read. Goal: the repeated moves cost no more than the first (within 10 % for
/// the noise of a shared machine), no allocation.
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

    [Benchmark(Baseline = true)]
    [Goal("0 B per frame", MaxBytes = 0)]
    public float MoveOnceAndReadLeaves() => Move(1);

    [Benchmark]
    [Goal("<= 1.1 x one move a frame", MaxRatio = 1.1)]
    [Goal("0 B per frame", MaxBytes = 0)]
    public float MoveThriceAndReadLeaves() => Move(3);

    float Move(int times)
    {
        for (int k = 0; k < times; k++) root.position = new Vector3(x += 0.01f, 0, 0);
        float sum = 0;
        foreach (var leaf in leaves)
        {
            if (leaf.hasChanged) sum += leaf.position.x;
            leaf.hasChanged = false;
        }
        return sum;
    }
}
