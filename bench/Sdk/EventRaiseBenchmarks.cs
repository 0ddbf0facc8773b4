/*
 * Times typed Trigger calls on a facade against FireEvent, which takes a delegate and an object
 * array. Setup attaches the same number of handlers to three events and to a separate delegate
 * list, so the results compare like with like. The handlers share one running counter that is
 * never reset.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Bench.Sdk;

/// <summary>
/// Raising a facade event with 10 handlers. Target for the raisers: at most 1 µs and nothing allocated.
/// The dynamic raise with an argument array is there for comparison.
/// </summary>
[MemoryDiagnoser]
public class EventRaiseBenchmarks
{
    const int Handlers = 10;
    VEVuzezo facade = null!;
    Delegate dynamicList = null!;
    /// <summary>
    /// Built once, so neither the array nor the boxed bool is charged to the dynamic raise.
    /// </summary>
    readonly object?[] args = ["user", true];
    int calls;

    [GlobalSetup]
    public void Setup()
    {
        facade = new VEVuzezo();
        for (int i = 0; i < Handlers; i++)
        {
            facade.OnEventMicrophoneStatusChange += (id, open) => calls += open ? id!.Length : 0;
            // The cast truncates toward zero, so the benchmarked x of 0.5 adds 0 to the counter.
            facade.OnEventVrLeftStickAxis += v => calls += (int)v.x;
            facade.OnEventVrTriggerClick += () => calls++;
        }
        Action<string?, bool>? combined = null;
        for (int i = 0; i < Handlers; i++) combined += (id, open) => calls += open ? id!.Length : 0;
        dynamicList = combined!;
    }

    [Benchmark(Baseline = true)]

    [Goal("<= 1 us", MaxNs = 1_000)]

    [Goal("0 B", MaxBytes = 0)]
    public void TextAndFlag() => facade.TriggerMicrophoneStatusChange("user", true);

    [Benchmark]

    [Goal("<= 1 us", MaxNs = 1_000)]

    [Goal("0 B", MaxBytes = 0)]
    public void Vector() => facade.TriggerVrLeftStickAxis(new Vector2(0.5f, -1));

    [Benchmark]

    [Goal("<= 1 us", MaxNs = 1_000)]

    [Goal("0 B", MaxBytes = 0)]
    public void NoArguments() => facade.TriggerVrTriggerClick();

    [Benchmark]
    public object[] DynamicFireEvent() => VEVuzezo.FireEvent(dynamicList, args);
}
