using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Interaction;

/// <summary>
/// One frame of the laser selector (beam cast up to 300 m, nearest hit, enter and exit messages, beam and tip
/// update) in a scene of 2,000 colliders (boxes, spheres and sphere meshes scattered in front of the user), with
/// the bare <c>Physics.RaycastAll</c> of the same
/// rays as the baseline. The beam sweeps over eight directions, so targets change as in use.
/// Targets: at most 200 µs per frame, and at most 3× the bare cast.
/// </summary>
[MemoryDiagnoser]
public class LaserSelectorBenchmarks
{
    HeadlessHost host = null!;
    VRSelector selector = null!;
    Transform anchor = null!;
    Quaternion[] aims = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        var root = new SceneObject("VRROOT").transform;
        anchor = new SceneObject("pointer").transform;
        anchor.SetParent(root, false);
        anchor.localPosition = new Vector3(0.2f, 1.2f, 0.3f);
        state.MainVRROOT = root;
        state.RightFingerPointerAnchor = anchor;
        var rng = new Random(11);
        Mesh sphere = Primitives.GetMesh(PrimitiveType.Sphere);
        for (int i = 0; i < 2_000; i++)
        {
            var so = new SceneObject("c" + i);
            so.transform.position = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 20 - 5, rng.NextSingle() * 150 + 2);
            so.transform.rotation = Quaternion.Euler(0, rng.NextSingle() * 360, 0);
            switch (i % 10)
            {
                case < 6: so.AddComponent<BoxCollider>().size = Vector3.one * (0.5f + rng.NextSingle() * 2); break;
                case < 9: so.AddComponent<SphereCollider>().radius = 0.3f + rng.NextSingle(); break;
                default: so.AddComponent<MeshCollider>().SetTriangles(sphere.vertices, sphere.triangles); break;
            }
        }
        var beam = new SceneObject("laser");
        beam.AddComponent<LineRenderer>();
        selector = beam.AddComponent<VRSelector>();
        selector.positionMarker = new SceneObject("tip");
        selector.ToggleDisplay(true);
        host.Step(2);
        aims = Enumerable.Range(0, 8).Select(k => Quaternion.Euler(-4f + k, -12f + 3f * k, 0f)).ToArray();
        NorvexVR.Engine.Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int BareRaycastAll()
    {
        anchor.rotation = aims[next++ & 7];
        return NorvexVR.Engine.Physics.RaycastAll(anchor.position, anchor.forward, 300f, ~0).Length;
    }

    [Benchmark]

    [Goal("<= 200 us a frame", MaxNs = 200_000)]

    [Goal("<= 3 x the bare cast", MaxRatio = 3)]
    public int SelectorFrame()
    {
        anchor.rotation = aims[next++ & 7];
        selector.Tick();
        return selector.hits.Length;
    }
}
