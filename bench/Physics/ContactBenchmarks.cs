using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Physics;

/// <summary>
/// The contact step of one fixed step over 2,000 colliders: a floor, 1,899 boxes, spheres and capsules (one in
/// ten a trigger) scattered over 200 x 200 m, and 100 kinematic balls rolling among them, each on the floor and
/// now and then through a collider, with a behaviour that listens to every contact callback.
/// Target: at most 0.5 ms and no allocation per step.
/// </summary>
[MemoryDiagnoser]
public class ContactBenchmarks
{
    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    Transform[] movers = null!;
    Vector3[] centres = null!;
    float angle;

    sealed class Listener : Behaviour
    {
        public int Heard;
        protected override void OnCollisionEnter(Collision collision) => Heard++;
        protected override void OnCollisionStay(Collision collision) => Heard++;
        protected override void OnCollisionExit(Collision collision) => Heard++;
        protected override void OnTriggerEnter(Collider other) => Heard++;
        protected override void OnTriggerStay(Collider other) => Heard++;
        protected override void OnTriggerExit(Collider other) => Heard++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var rng = new Random(7);
        var floor = new SceneObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(220, 1, 220);
        for (int i = 0; i < 1_899; i++)
        {
            var so = new SceneObject("c" + i);
            so.transform.position = new Vector3(rng.NextSingle() * 200 - 100, rng.NextSingle() * 1.5f, rng.NextSingle() * 200 - 100);
            so.transform.rotation = Quaternion.Euler(0, rng.NextSingle() * 360, 0);
            Collider c = (i % 3) switch
            {
                0 => so.AddComponent<BoxCollider>(),
                1 => so.AddComponent<SphereCollider>(),
                _ => so.AddComponent<CapsuleCollider>(),
            };
            c.isTrigger = i % 10 == 0;
        }
        movers = new Transform[100];
        centres = new Vector3[100];
        for (int i = 0; i < movers.Length; i++)
        {
            var so = new SceneObject("m" + i);
            centres[i] = new Vector3(rng.NextSingle() * 180 - 90, 0.5f, rng.NextSingle() * 180 - 90);
            so.transform.position = centres[i];
            so.AddComponent<SphereCollider>();
            so.AddComponent<Rigidbody>().isKinematic = true;
            so.AddComponent<Listener>();
            movers[i] = so.transform;
        }
        host.Step();
        world = PhysicsWorld.Current;
        // a few laps, so the pools have grown to the contacts there are
        for (int i = 0; i < 2_000; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Contact step, 2,000 colliders, 100 moving (one fixed step)")]

    [Goal("<= 0.5 ms a step", MaxNs = 500_000)]

    [Goal("0 B per step", MaxBytes = 0)]
    public int Step()
    {
        // each ball rolls on a circle of 4 m radius at 2 m/s
        angle += 0.01f;
        for (int i = 0; i < movers.Length; i++)
        {
            float a = angle + i;
            movers[i].position = centres[i] + new Vector3(MathF.Cos(a) * 4f, 0, MathF.Sin(a) * 4f);
        }
        world.StepContacts();
        return world.Contacts.Count;
    }
}
