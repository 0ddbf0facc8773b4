using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Engine;

/// <summary>
/// State machines against plain components in one world: a frame of 1,000 machines, each running a listening
/// and an updating action, against a frame of 1,000 plain updating behaviours; one delay-0 message to 40
/// listening actions against the same message to 40 plain listeners.
/// Targets: at most 2× and 1.5× the plain figures, and 0 B per frame. Cleanup prints goal, figure and anchor
/// measured in the same process, met or not.
/// </summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    const int Machines = 1_000, Listeners = 40;
    const string Ping = "BenchStatePing", PlainPing = "BenchPlainPing";

    HeadlessHost host = null!;
    SceneObject machineRoot = null!, plainRoot = null!;
    readonly object sender = new();
    static int heard, ticks;

    sealed class Listening : StateAction
    {
        public StateEvent Heard = new();

        public override void OnEnter() => AddListener(Ping, OnPing);

        public override void OnExit() => RemoveListener(Ping, OnPing);

        void OnPing(IMessage m)
        {
            heard++;
            Raise(Heard);
        }
    }

    sealed class Updating : StateAction
    {
        public override void OnUpdate() => ticks++;
    }

    sealed class Plain : Behaviour
    {
        protected override void Update() => ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        machineRoot = new SceneObject("Machines");
        plainRoot = new SceneObject("Plain");
        for (int i = 0; i < Machines; i++)
        {
            var so = new SceneObject("m" + i);
            so.transform.SetParent(machineRoot.transform, false);
            // the heard event has no transition, so the machines stay in their state
            new StateMachineBuilder("M").Event("Heard")
                .State("S", s => s.Do(new Listening { Heard = i < Listeners ? "Heard" : null }).Do(new Updating()))
                .AddTo(so);
            var p = new SceneObject("p" + i);
            p.transform.SetParent(plainRoot.transform, false);
            p.AddComponent<Plain>();
        }
        for (int i = 0; i < Listeners; i++) MessageDispatcher.AddListener(PlainPing, _ => heard++, immediate: true);
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        const int frames = 2_000, posts = 200_000;
        // the 40 listening actions of the message figure; the other machines listen to it too otherwise
        // long warm-ups, so both populations run optimised code whichever benchmark this process ran
        Only(machines: true);
        StepMeasured(5_000);
        var (machineFrame, machineBytes) = StepMeasured(frames);
        Only(machines: false);
        StepMeasured(5_000);
        var (plainFrame, plainBytes) = StepMeasured(frames);
        Only(machines: true);
        ListenersOnly(Listeners);
        var (pingMessage, pingBytes) = Measure(() => MessageDispatcher.Post(Ping, sender, null, 0f), posts);
        var (plainMessage, plainMessageBytes) = Measure(() => MessageDispatcher.Post(PlainPing, sender, null, 0f), posts);
        Console.WriteLine($"// goal: a frame of {Machines} machines (listening + updating action) <= 2x {Machines} plain behaviours, 0 B per frame; " +
            $"figure: {machineFrame:F1} us, {machineBytes / (double)frames:F1} B per frame; anchor: {plainFrame:F1} us ({plainBytes / (double)frames:F1} B); " +
            $"ratio {machineFrame / plainFrame:F2}; {(machineFrame <= 2 * plainFrame && machineBytes == 0 ? "met" : "NOT met")}");
        Console.WriteLine($"// goal: one message to {Listeners} listening actions <= 1.5x {Listeners} plain listeners, 0 B; " +
            $"figure: {pingMessage * 1000:F0} ns, {pingBytes / (double)posts:F1} B per message; anchor: {plainMessage * 1000:F0} ns ({plainMessageBytes / (double)posts:F1} B); " +
            $"ratio {pingMessage / plainMessage:F2}; {(pingMessage <= 1.5 * plainMessage && pingBytes == 0 ? "met" : "NOT met")}");
        host.Dispose();
    }

    void Only(bool machines)
    {
        machineRoot.SetActive(machines);
        plainRoot.SetActive(!machines);
        host.Step(2);
    }

    // leaves the first n machines active, so exactly n listening actions hear the message
    void ListenersOnly(int n)
    {
        for (int i = 0; i < machineRoot.transform.childCount; i++) machineRoot.transform.GetChild(i).sceneObject.SetActive(i < n);
        host.Step(2);
    }

    (double Micros, long Bytes) StepMeasured(int frames)
    {
        // a timestamp, not a stopwatch object, so the clock adds nothing to the counted bytes
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames, bytes);
    }

    static (double Micros, long Bytes) Measure(Action a, int times)
    {
        for (int i = 0; i < 100_000; i++) a();
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) a();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Stopwatch.GetElapsedTime(start).TotalMicroseconds / times, bytes);
    }

    [Benchmark(Description = "Frame: machines and plain behaviours both running")]
    public void Frame() => host.Step();

    [Benchmark(Description = "Message to the listening actions")]
    public void MessageToActions() => MessageDispatcher.Post(Ping, sender, null, 0f);

    [Benchmark(Baseline = true, Description = "Message to 40 plain listeners")]
    public void MessageToPlainListeners() => MessageDispatcher.Post(PlainPing, sender, null, 0f);
}
