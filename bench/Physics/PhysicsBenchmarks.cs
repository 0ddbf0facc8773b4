/*
 * Measures ray and sphere queries and character movement in one scattered but repeatable scene.
 * Setup fills the scene, steps the host once and then calls the movement benchmark itself to bring
 * the walkers down from their starting height. FixedStepOfMoves carries positions and headings
 * over from call to call, so successive calls continue the same walk instead of repeating one
 * step.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Physics;

/// <summary>
/// Queries over 2,000 colliders (boxes, spheres and capsules scattered over 200 x 200 m on a floor) and 100
/// character controllers walking among them. Targets: at most 2 µs per ray; 100 controller moves per fixed step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int Rays = 10_000;
    HeadlessHost host = null!;
    Ray[] rays = null!;
    CharacterController[] walkers = null!;
    Vector3[] headings = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        // The fixed seed repeats the same scene on each run. Colliders, rays and walkers draw from
        // this one generator in turn, so an added or removed draw changes everything generated
        // after it.
        var rng = new Random(11);
        var floor = new SceneObject("floor");
        // Half the floor's 1 m thickness lies above its centre, which puts its top at y = 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(220, 1, 220);
        for (int i = 0; i < 1_999; i++)
        {
            var so = new SceneObject("c" + i);
            so.transform.position = new Vector3(rng.NextSingle() * 200 - 100, rng.NextSingle() * 6, rng.NextSingle() * 200 - 100);
            so.transform.rotation = Quaternion.Euler(0, rng.NextSingle() * 360, 0);
            switch (i % 3)
            {
                case 0: so.AddComponent<BoxCollider>().size = new Vector3(1 + rng.NextSingle() * 2, 1 + rng.NextSingle() * 2, 1 + rng.NextSingle() * 2); break;
                case 1: so.AddComponent<SphereCollider>().radius = 0.3f + rng.NextSingle(); break;
                default: so.AddComponent<CapsuleCollider>(); break;
            }
        }
        rays = new Ray[Rays];
        for (int i = 0; i < Rays; i++)
        {
            var o = new Vector3(rng.NextSingle() * 200 - 100, 1.6f, rng.NextSingle() * 200 - 100);
            // The vertical part runs from -0.3 to 0.1, so about three rays in four point
            // downwards.
            var d = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.4f - 0.3f, rng.NextSingle() * 2 - 1);
            rays[i] = new Ray(o, d);
        }
        walkers = new CharacterController[100];
        headings = new Vector3[100];
        for (int i = 0; i < walkers.Length; i++)
        {
            var so = new SceneObject("w" + i);
            so.transform.position = new Vector3(rng.NextSingle() * 60 - 30, 8f, rng.NextSingle() * 60 - 30);
            walkers[i] = so.AddComponent<CharacterController>();
            float a = rng.NextSingle() * MathF.PI * 2;
            headings[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.5f;
        }
        host.Step();
        // An airborne walker is moved down 0.1 m per call, so 200 calls allow 20 m of fall against
        // a start height of 8 m.
        for (int i = 0; i < 200; i++) FixedStepOfMoves(); // let them land and spread
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// One call casts all the rays; OperationsPerInvoke divides the time by their number, which
    /// makes the goal a per-ray limit.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays, Description = "Raycast, nearest, 2,000 colliders (per ray)")]

    [Goal("<= 2 us a ray", MaxNs = 2_000)]
    public int Raycasts()
    {
        int hits = 0;
        for (int i = 0; i < rays.Length; i++)
            if (NorvexVR.Engine.Physics.Raycast(rays[i], out _, 100f)) hits++;
        return hits;
    }

    /// <summary>
    /// The beam follows the diagonal of the 200 m square, about 283 m, so 300 m reaches across the
    /// whole field.
    /// </summary>
    [Benchmark(Description = "RaycastAll, 300 m beam, 2,000 colliders")]
    public int Beam() => NorvexVR.Engine.Physics.RaycastAll(new Ray(new Vector3(-100, 1, -100), new Vector3(1, 0, 1)), 300f).Length;

    [Benchmark(Description = "9 sphere casts (camera occlusion)")]
    public int CameraCasts()
    {
        int hits = 0;
        for (int i = 0; i < 9; i++)
            if (NorvexVR.Engine.Physics.SphereCast(rays[i].origin, 0.2f, rays[i].direction, out _, 5f)) hits++;
        return hits;
    }

    [Benchmark(Description = "100 character-controller moves (one fixed step)")]
    public void FixedStepOfMoves()
    {
        const float dt = 0.02f;
        for (int i = 0; i < walkers.Length; i++)
        {
            var cc = walkers[i];
            var v = headings[i];
            // The flags are read before this call's Move, so a walker blocked sideways turns on
            // its next step. The quarter turn keeps its speed: (1.5, 0, 0) becomes (0, 0, 1.5),
            // and storing it makes the new heading last.
            if ((cc.collisionFlags & CollisionFlags.Sides) != 0) headings[i] = v = new Vector3(-v.z, 0, v.x);
            cc.Move(new Vector3(v.x, cc.isGrounded ? -1f : -5f, v.z) * dt);
        }
    }
}
