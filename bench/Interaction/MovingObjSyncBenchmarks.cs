using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Interaction;

/// <summary>
/// 1,000 moving-object sync actions whose objects do not move, against reading the same 1,000 poses
/// (position, rotation, local scale). Target: at most 2× the reading, 0 B per frame. Cleanup prints goal,
/// figure and anchor measured in the same process, in alternating rounds, met or not.
/// </summary>
[MemoryDiagnoser]
public class MovingObjSyncBenchmarks
{
    const int Objects = 1_000;

    HeadlessHost host = null!;
    SetVRMovingObj[] actions = null!;
    Transform[] poses = null!;
    static float sink;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        new SceneObject("mStaticThings").AddComponent<mStaticThings>().mAvatarID = "me";
        actions = new SetVRMovingObj[Objects];
        poses = new Transform[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var so = new SceneObject("o" + i);
            so.transform.position = new Vector3(i, 0, 0);
            poses[i] = so.transform;
            actions[i] = new SetVRMovingObj
            {
                MovingObj = new SharedObject { Value = so }, isSending = new SharedBool { Value = true }, FrameSend = new SharedInt { Value = 1 },
            };
            // the first update sends once; from then on nothing changes
            actions[i].OnUpdate();
        }
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        const int rounds = 20, frames = 1_000;
        Measure(SyncFrame, 2_000);
        Measure(ReadFrame, 2_000);
        // Rounds of the two alternate, so a burst of load from elsewhere on the machine falls on both; each side
        // is judged by its median round.
        var sync = new double[rounds];
        var read = new double[rounds];
        long syncBytes = 0, readBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            (sync[r], long s) = Measure(SyncFrame, frames);
            (read[r], long b) = Measure(ReadFrame, frames);
            (syncBytes, readBytes) = (syncBytes + s, readBytes + b);
        }
        double syncUs = Median(sync), readUs = Median(read);
        int all = rounds * frames;
        Goals.Print("Still synced objects", $"{Objects} still synced objects <= 2x reading {Objects} poses, 0 B per frame",
            $"{syncUs:F1} us (median of {rounds} rounds of {frames} frames), {syncBytes} B in {all} frames (ratio {syncUs / readUs:F2})",
            $"{readUs:F1} us ({readBytes} B)", syncUs <= 2 * readUs && syncBytes == 0);
        host.Dispose();
    }

    // Microseconds per frame and bytes allocated; the clock is a timestamp, so the measuring allocates nothing.
    static (double Micros, long Bytes) Measure(Action frame, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        return (micros / frames, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    [Benchmark(Description = "1,000 still synced objects")]
    public void SyncFrame()
    {
        foreach (var a in actions) a.OnUpdate();
    }

    [Benchmark(Baseline = true, Description = "Reading 1,000 poses")]
    public void ReadFrame()
    {
        float s = 0;
        foreach (var t in poses)
        {
            var p = t.position;
            var r = t.rotation;
            var l = t.localScale;
            s += p.x + r.w + l.z;
        }
        sink += s;
    }
}
