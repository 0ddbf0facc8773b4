using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.AvatarView;

/// <summary>
/// One fixed step of the third-person camera (a ceiling probe and up to eight occlusion rays) among 2,000 box
/// colliders, with the camera open and with a wall close behind the target. Target: at most 0.2 ms a step.
/// </summary>
[MemoryDiagnoser]
public class ThirdPersonCameraBenchmarks
{
    HeadlessHost host = null!;
    ThirdPersonCameraController cam = null!;
    SceneObject wall = null!;

    [Params(false, true)]
    public bool WallBehind;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        things.MainVRROOT = new SceneObject("VRROOT").transform;
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var box = new SceneObject("Box" + i);
            // A 100 m field of boxes, kept off a 6 m clearing round the target.
            Vector3 at;
            do at = new Vector3(rng.NextSingle() * 100f - 50f, rng.NextSingle() * 4f, rng.NextSingle() * 100f - 50f);
            while (new Vector2(at.x, at.z).magnitude < 6f);
            box.transform.position = at;
            box.transform.localScale = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
            box.AddComponent<BoxCollider>();
        }
        wall = new SceneObject("Wall");
        wall.transform.position = new Vector3(0f, 1.5f, -1.2f);
        wall.transform.localScale = new Vector3(6f, 3f, 0.2f);
        wall.AddComponent<BoxCollider>();
        wall.SetActive(WallBehind);
        var target = new SceneObject("Target").transform;
        var so = new SceneObject("Camera");
        so.SetActive(false);
        so.AddComponent<Camera>();
        cam = so.AddComponent<ThirdPersonCameraController>();
        cam.target = target;
        so.SetActive(true);
        host.Step(10);
        NorvexVR.Engine.Physics.SyncTransforms();
    }

    [Benchmark]

    [Goal("<= 0.2 ms a step", MaxNs = 200_000)]
    public float Step()
    {
        cam.CameraMovement(0.02f);
        return cam.distance;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
