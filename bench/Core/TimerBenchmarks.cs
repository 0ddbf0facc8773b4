using BenchmarkDotNet.Attributes;

namespace NorvexVR.Bench.Core;

/// <summary>One tick of a timer table holding 1,000 timers. Target: at most 30 µs; nothing allocated when none fire.</summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    TimerManager table = null!;
    int fired;

    /// <summary>How many of the 1,000 timers fall due on every tick.</summary>
    [Params(0, 100)]
    public int DuePerTick;

    [GlobalSetup]
    public void Setup()
    {
        table = new TimerManager();
        for (int i = 0; i < 1000; i++)
        {
            int n = i;
            // Frame timers of one tick fall due every tick; the others wait for hours.
            if (i < DuePerTick) table.doFrameLoop(1, 0, () => fired += n & 1);
            else table.doLoop(10_000_000 + i, 0, () => fired += n);
        }
    }

    [Benchmark]

    [Goal("<= 30 us a tick", MaxNs = 30_000)]

    [Goal("0 B when none fire", MaxBytes = 0)]
    public void Tick() => table.update();
}
