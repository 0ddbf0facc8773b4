using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using QBVR_Debug;

namespace NorvexVR.Bench.Debugger;

/// <summary>
/// The scene tree snapshot of 10,000 objects (target: 30 ms, JSON under 2 MB), beside a plain System.Text.Json
/// pass over the same snapshot.
/// </summary>
[MemoryDiagnoser]
public class SceneTreeBenchmarks
{
    static readonly JsonSerializerOptions fields = new() { IncludeFields = true };
    HeadlessHost host = null!;
    RtcMsgScene snapshot = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        // 100 roots, each with 9 groups of 10 leaves: 100 × (1 + 9 + 90) = 10,000 objects
        for (int r = 0; r < 100; r++)
        {
            var root = new SceneObject("Root" + r);
            for (int g = 0; g < 9; g++)
            {
                var group = new SceneObject("Group" + g);
                group.transform.SetParent(root.transform, false);
                for (int l = 0; l < 10; l++) new SceneObject("Leaf" + l).transform.SetParent(group.transform, false);
            }
        }
        snapshot = new SceneItemTree().Snapshot(false);
        Console.WriteLine($"// tree JSON: {Encoding.UTF8.GetByteCount(new SceneItemTree().TestTree3(false))} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("<= 30 ms", MaxNs = 30_000_000)]
    public string Snapshot() => new SceneItemTree().TestTree3(false);

    [Benchmark(Baseline = true)]
    public string PlainJsonSerializer() => JsonSerializer.Serialize(snapshot, fields);
}

/// <summary>
/// A message whose envelope is 1 MB through the envelope (JSON as UTF-8, base64, and back) (target: 10 ms),
/// beside a plain System.Text.Json round trip of the same record.
/// </summary>
[MemoryDiagnoser]
public class EnvelopeBenchmarks
{
    static readonly JsonSerializerOptions fields = new() { IncludeFields = true };
    RtcMsgGetImageInfoData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        // 1 MB of envelope: base64 of about 750 KB of JSON, most of it a picture's base64 text
        var bytes = new byte[560 * 1024];
        new Random(1).NextBytes(bytes);
        record = new RtcMsgGetImageInfoData { rtcMsgId = 35, bGet = true, imgData = Convert.ToBase64String(bytes), watchData = new RtcMsgWatchData { proName = "picture" } };
        Console.WriteLine($"// envelope: {DebugManager.EncodeEnvelope(record).Length} bytes");
    }

    [Benchmark]

    [Goal("<= 10 ms", MaxNs = 10_000_000)]
    public int EncodeDecode()
    {
        string envelope = DebugManager.EncodeEnvelope(record);
        return DebugManager.DecodeEnvelope<RtcMsgGetImageInfoData>(envelope)!.imgData!.Length;
    }

    [Benchmark(Baseline = true)]
    public int PlainJsonSerializer() =>
        JsonSerializer.Deserialize<RtcMsgGetImageInfoData>(JsonSerializer.Serialize(record, fields), fields)!.imgData!.Length;
}
