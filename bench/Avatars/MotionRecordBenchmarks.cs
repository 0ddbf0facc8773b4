using BenchmarkDotNet.Attributes;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Platform.Mocap;

namespace NorvexVR.Bench.Avatars;

/// <summary>
/// One motion-capture record of 59 bones: building it as room text, reading it back with the checks, and
/// applying it to a 59-bone skeleton. Targets: about 10 KB of text; build and read ≤ 100 µs each; apply ≤ 20 µs.
/// </summary>
[MemoryDiagnoser]
public class MotionRecordBenchmarks
{
    HeadlessHost host = null!;
    MotionCaptureTransforms capture = null!;
    AvatarEngine engine = null!;
    string json = "";
    TransInfoOfBones record = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var performer = new SceneObject("performer");
        MotionBones.Build(performer.transform);
        capture = performer.AddComponent<MotionCaptureTransforms>();
        capture.Apply(new GeneratedMotionSource().Read(1.234));
        var follower = new SceneObject("follower");
        follower.SetActive(false);
        MotionBones.Build(follower.transform);
        engine = follower.AddComponent<AvatarEngine>();
        engine.flag = true;
        engine.mocapingFingers = true;
        follower.SetActive(true);
        json = MotionRecords.Build(capture.temp, 1).b!;
        record = MotionRecords.Read(json)!;
        Console.WriteLine("// record text: " + json.Length + " chars");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("<= 100 us", MaxNs = 100_000)]
    public string Build() => MotionRecords.Build(capture.temp, 1).b!;

    [Benchmark]

    [Goal("<= 100 us", MaxNs = 100_000)]
    public TransInfoOfBones? Read() => MotionRecords.Read(json);

    [Benchmark]

    [Goal("<= 20 us", MaxNs = 20_000)]
    public void Apply() => engine.Drive(record);
}
