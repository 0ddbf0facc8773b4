using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Interaction;

/// <summary>
/// 1,000 moving-object sync actions whose objects do not move, against reading the same 1,000 poses
/// (position, rotation, local scale). Target: at most 2× the reading, 0 B per frame. Cleanup prints goal,
/// figure and anchor measured in the same process, met or not.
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
        const int frames = 20_000;
        Measure(SyncFrame, 2_000);
        Measure(ReadFrame, 2_000);
        var (sync, syncBytes) = Measure(SyncFrame, frames);
        var (read, readBytes) = Measure(ReadFrame, frames);
        Goals.Print("Still synced objects", $"{Objects} still synced objects <= 2x reading {Objects} poses, 0 B per frame",
            $"{sync:F1} us, {syncBytes / (double)frames:F1} B per frame (ratio {sync / read:F2})", $"{read:F1} us ({readBytes / (double)frames:F1} B)",
            sync <= 2 * read && syncBytes == 0);
        host.Dispose();
    }

    static (double Micros, long Bytes) Measure(Action frame, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return (clock.Elapsed.TotalMicroseconds / frames, GC.GetAllocatedBytesForCurrentThread() - before);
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
