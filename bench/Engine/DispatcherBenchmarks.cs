/*
 * Times a post with zero delay to five listeners that share one counter. The benchmark never steps
 * the host, so only work done inside Post is measured.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Engine;

/// <summary>A delay-0 post delivered to five listeners. Target: at most 300 ns.</summary>
[MemoryDiagnoser]
public class DispatcherBenchmarks
{
    HeadlessHost host = null!;
    int received;
    readonly object sender = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        // Immediate registration matters because no frame runs here to pick up listeners added
        // later.
        for (int i = 0; i < 5; i++) MessageDispatcher.AddListener("BenchMessage", _ => received++, immediate: true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("<= 300 ns", MaxNs = 300)]
    public void PostToFiveListeners() => MessageDispatcher.Post("BenchMessage", sender, null, 0f);
}
