using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Interaction;

/// <summary>
/// One fixed step of the teleport arc among 2,000 colliders: landing on marked ground, and aimed into the sky
/// so that all 300 points are traced. Target: at most 1 ms per step.
/// </summary>
[MemoryDiagnoser]
public class TeleportArcBenchmarks
{
    HeadlessHost host = null!;
    VRPlayceporter porter = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        state.MainVRROOT = new SceneObject("VRROOT").transform;
        var rng = new Random(7);
        for (int i = 0; i < 2_000; i++)
        {
            var so = new SceneObject("c" + i);
            so.transform.position = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 10 + 2, rng.NextSingle() * 80 - 40);
            so.AddComponent<BoxCollider>().size = Vector3.one * (0.2f + rng.NextSingle());
        }
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<VRPlayceMeshMark>();
        var obj = new SceneObject("teleporter");
        obj.AddComponent<LineRenderer>();
        porter = obj.AddComponent<VRPlayceporter>();
        obj.AddComponent<VRPlayceporterController>();
        host.Step(2);
        porter.ToggleDisplay(true, WsTeleportKind.myself);
        NorvexVR.Engine.Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("<= 1 ms a step", MaxNs = 1_000_000)]
    public int Landing()
    {
        porter.transform.position = new Vector3(0, 1.2f, 0);
        porter.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        porter.StepArc();
        return porter.vertexList.Count;
    }

    [Benchmark]

    [Goal("<= 1 ms a step", MaxNs = 1_000_000)]
    public int AllPointsTraced()
    {
        porter.transform.position = new Vector3(0, 400f, 0);
        porter.transform.rotation = Quaternion.Euler(-80f, 0f, 0f);
        porter.StepArc();
        return porter.vertexList.Count;
    }
}

/// <summary>
/// A member's pen stroke of 10,000 points arriving one point at a time through the painter, as the room
/// replicates it. Reported: the whole stroke and, divided by 10,000, the cost of one appended point.
/// </summary>
[MemoryDiagnoser]
public class PenStrokeBenchmarks
{
    HeadlessHost host = null!;
    VRLaserPainterController painter = null!;
    int stroke;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        painter = new SceneObject("painter").AddComponent<VRLaserPainterController>();
        painter.DrawLineRoot = new SceneObject("lines").transform;
        host.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Stroke10k()
    {
        string pen = "ann_" + stroke++;
        for (int i = 0; i < 10_000; i++)
            painter.Draw(pen, i * 0.001f, MathF.Sin(i * 0.01f), 0f, 1, 1f, 0f, 0f, 1f);
        int count = painter.PointCount(pen);
        painter.ClearDrwaings();
        return count;
    }
}
