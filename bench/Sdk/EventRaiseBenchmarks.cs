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
    readonly object?[] args = ["user", true];
    int calls;

    [GlobalSetup]
    public void Setup()
    {
        facade = new VEVuzezo();
        for (int i = 0; i < Handlers; i++)
        {
            facade.OnEventMicrophoneStatusChange += (id, open) => calls += open ? id!.Length : 0;
            facade.OnEventVrLeftStickAxis += v => calls += (int)v.x;
            facade.OnEventVrTriggerClick += () => calls++;
        }
        Action<string?, bool>? combined = null;
        for (int i = 0; i < Handlers; i++) combined += (id, open) => calls += open ? id!.Length : 0;
        dynamicList = combined!;
    }

    [Benchmark(Baseline = true)]
    public void TextAndFlag() => facade.TriggerMicrophoneStatusChange("user", true);

    [Benchmark]
    public void Vector() => facade.TriggerVrLeftStickAxis(new Vector2(0.5f, -1));

    [Benchmark]
    public void NoArguments() => facade.TriggerVrTriggerClick();

    [Benchmark]
    public object[] DynamicFireEvent() => VEVuzezo.FireEvent(dynamicList, args);
}
