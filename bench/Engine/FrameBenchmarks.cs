/*
 * Measures one host step over 10,000 components that each add to an angle and 1,000 coroutines
 * that each count a tick. Setup creates them all and runs ten frames first, so that list growth
 * falls outside the measurement.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Engine;

/// <summary>One frame of 10,000 updating components and 1,000 running routines. Target: no allocation per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost host = null!;

    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.deltaTime;
    }

    sealed class RoutineHost : Behaviour
    {
        public int Ticks;
        public IEnumerator Spin()
        {
            // The loop never ends, so the number of running routines stays constant. Yielding null
            // allocates nothing, and one iterator object serves each routine for the whole run.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        for (int i = 0; i < 10_000; i++) new SceneObject("s" + i).AddComponent<Spinner>();
        for (int i = 0; i < 1_000; i++)
        {
            var r = new SceneObject("r" + i).AddComponent<RoutineHost>();
            r.StartCoroutine(r.Spin());
        }
        host.Step(10); // warm the lists to their steady capacity
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("0 B per frame", MaxBytes = 0)]
    public void Frame() => host.Step();
}
