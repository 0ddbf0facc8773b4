/*
 * Checks TRTCEventHandler by reflection, so a callback added to one of the three interfaces is
 * covered without a test of its own. Callbacks supplies the method names, Sample makes an argument
 * for each parameter, and Recorder builds a subscriber of whatever delegate type the event has.
 * The main test joins these: it invokes a callback and compares what the subscribers received with
 * what was passed in. Two further tests cover the one event that no callback raises, and
 * subscription from several threads during firing.
 */
using System.Linq.Expressions;
using System.Reflection;
using NorvexVR.Platform.Trtc;

namespace NorvexVR.Tests.Share;

/// <summary>The screen-share service's callback object: every callback raises its event with its arguments.</summary>
public sealed class ScreenShareEventHandlerTests
{
    static readonly Type[] Interfaces = [typeof(ITRTCCloudCallback), typeof(ITRTCLogCallback), typeof(ITRTCAudioFrameCallback)];

    public static TheoryData<string> Callbacks()
    {
        var data = new TheoryData<string>();
        // A test case is only a name, later looked up with Single, so two callbacks of one name
        // across the interfaces would make that lookup throw.
        foreach (var m in Interfaces.SelectMany(i => i.GetMethods())) data.Add(m.Name);
        return data;
    }

    static object Sample(Type t, int i)
    {
        if (t == typeof(string)) return "text" + i;
        // Numbers and strings depend on the parameter's position, so two swapped arguments show
        // up: an int is 7 at position 0 and 8 at position 1.
        if (t == typeof(int)) return i + 7;
        if (t == typeof(uint)) return (uint)(i + 11);
        if (t == typeof(bool)) return true;
        if (t == typeof(IntPtr)) return (IntPtr)0x1234;
        // The second value is taken, as the first is often the default and would hide an argument
        // that was not passed on. An enum needs at least two values here.
        if (t.IsEnum) return Enum.GetValues(t).GetValue(1)!;
        // Must come before the general array case, which would fill the array with zero bytes.
        if (t == typeof(byte[])) return new byte[] { 1, 2, 3 };
        // Only the first element is filled; the second keeps its default, null for a class.
        if (t.IsArray) { var a = Array.CreateInstance(t.GetElementType()!, 2); a.SetValue(Sample(t.GetElementType()!, i), 0); return a; }
        var o = Activator.CreateInstance(t)!;
        // Some fields get values other than their defaults, so a copy that misses one of them can
        // be told from a complete one.
        if (o is TRTCAudioFrame f) (f.data, f.length, f.sampleRate) = (new byte[] { 9, 8, 7, 6 }, 4, 48000);
        if (o is TRTCStatistics s) s.rtt = 42;
        if (o is TRTCSpeedTestResult r) r.ip = "10.0.0." + i;
        return o;
    }

    // a subscriber of the event's own delegate type that records each call's arguments
    static Delegate Recorder(Type delegateType, List<object?[]> calls)
    {
        // Builds a lambda that packs its parameters into an object array and adds that to calls.
        // The conversion boxes value types, which an object array needs.
        var ps = delegateType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        var array = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        var add = Expression.Call(Expression.Constant(calls), typeof(List<object?[]>).GetMethod("Add")!, array);
        return Expression.Lambda(delegateType, add, ps).Compile();
    }

    [Fact]
    public void There_are_48_callbacks_and_49_events()
    {
        Assert.Equal(48, Callbacks().Count);
        Assert.Equal(43, typeof(ITRTCCloudCallback).GetMethods().Length);
        // One event for each of the 48 callbacks, 43 of them from the cloud interface, and one
        // more for rendered video, which has no callback here.
        Assert.Equal(49, typeof(TRTCEventHandler).GetEvents().Length);
        Assert.True(Interfaces.All(i => i.IsAssignableFrom(typeof(TRTCEventHandler))));
        Assert.NotNull(typeof(TRTCEventHandler).GetConstructor(Type.EmptyTypes));
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_callback_raises_its_event_with_its_arguments(string callback)
    {
        var method = Interfaces.SelectMany(i => i.GetMethods()).Single(m => m.Name == callback);
        var handler = new TRTCEventHandler();
        // The event's name is the callback's with its first two letters replaced: onEnterRoom
        // gives EventOnEnterRoom.
        var ev = typeof(TRTCEventHandler).GetEvent("EventOn" + callback[2..])!;
        Assert.NotNull(ev);
        var args = method.GetParameters().Select((p, i) => Sample(p.ParameterType, i)).ToArray();

        // no subscriber: nothing happens
        method.Invoke(handler, args);

        var first = new List<object?[]>();
        var second = new List<object?[]>();
        var order = new List<int>();
        // The recorder is not kept in a variable. For the removal below it is found again as the
        // first entry in the private field that bears the event's name, and without such a field
        // the test throws.
        ev.AddEventHandler(handler, Recorder(ev.EventHandlerType!, first));
        ev.AddEventHandler(handler, Recorder(ev.EventHandlerType!, second));
        method.Invoke(handler, args);
        Assert.Single(first);
        Assert.Single(second);
        var got = first[0];

        switch (callback)
        {
            case "onError" or "onWarning":
                // These two events carry only the first two arguments; the rest is dropped.
                Assert.Equal(args[..2], got);
                break;
            case "onStatistics" or "onSpeedTest" or "onCapturedRawAudioFrame" or "onLocalProcessedAudioFrame" or "onMixedPlayAudioFrame" or "onPlayAudioFrame":
                Assert.Equal(args.Length, got.Length);
                // The first argument arrives as a new object of the same type with equal public
                // fields, but its array fields still point to the same arrays, so the copy is
                // shallow.
                Assert.NotSame(args[0], got[0]);
                Assert.Equal(args[0].GetType(), got[0]!.GetType());
                foreach (var f in args[0].GetType().GetFields())
                    if (f.FieldType.IsArray) Assert.Same(f.GetValue(args[0]), f.GetValue(got[0]));
                    else Assert.Equal(f.GetValue(args[0]), f.GetValue(got[0]));
                Assert.Equal(args[1..], got[1..]);
                break;
            default:
                Assert.Equal(args.Length, got.Length);
                for (int i = 0; i < args.Length; i++)
                    if (args[i].GetType().IsValueType || args[i] is string) Assert.Equal(args[i], got[i]);
                    else Assert.Same(args[i], got[i]);
                break;
        }

        // removing the first leaves the second
        ev.RemoveEventHandler(handler, handler.GetType().GetField(ev.Name, BindingFlags.NonPublic | BindingFlags.Instance) is { } field
            ? ((Delegate)field.GetValue(handler)!).GetInvocationList()[0] : throw new InvalidOperationException());
        // The first recorder stays at its one call, while the second counts this one too.
        method.Invoke(handler, args);
        Assert.Single(first);
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void The_render_event_is_never_raised()
    {
        var handler = new TRTCEventHandler();
        int calls = 0;
        handler.EventOnRenderVideoFrame += (_, _, _) => calls++;
        // Runs through the callbacks of all three interfaces, so raising the render event from an
        // unrelated one would be noticed.
        foreach (var m in Interfaces.SelectMany(i => i.GetMethods()))
            m.Invoke(handler, m.GetParameters().Select((p, i) => Sample(p.ParameterType, i)).ToArray());
        Assert.False(handler is ITRTCVideoRenderCallback);
        Assert.Equal(0, calls);
    }

    [Fact]
    public async Task Subscribing_on_other_threads_while_callbacks_fire_loses_none()
    {
        const int Threads = 6, Each = 2000;
        var handler = new TRTCEventHandler();
        // One counter and one handler for each subscription, 6 x 2000 = 12000, so a lost one can
        // be told by its index.
        var counts = new int[Threads * Each];
        var keep = new Action<int>[Threads * Each];
        using var firing = new CancellationTokenSource();
        var fire = Task.Run(() =>
        {
            while (!firing.IsCancellationRequested) handler.onEnterRoom(1);
        });
        var subscribers = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < Each; i++)
            {
                // Declared inside the loop, so each handler captures its own index: thread 2 at
                // round 5 owns slot 4005.
                int k = t * Each + i;
                // each thread adds two and removes one of its own, so removal races with addition too
                Action<int> extra = _ => { };
                // Interlocked because a handler may run in the firing task while other threads are
                // still subscribing.
                keep[k] = _ => Interlocked.Increment(ref counts[k]);
                handler.EventOnEnterRoom += keep[k];
                handler.EventOnEnterRoom += extra;
                handler.EventOnEnterRoom -= extra;
            }
        })).ToArray();
        await Task.WhenAll(subscribers);
        firing.Cancel();
        // The firing task must have ended before the counts are copied, or they could still grow
        // and spoil the comparison.
        await fire;
        var before = (int[])counts.Clone();
        handler.onEnterRoom(2);
        // How often a handler ran earlier depends on timing, so only the last call is judged: it
        // must add exactly one everywhere. A lost subscription would add none.
        for (int k = 0; k < counts.Length; k++) Assert.Equal(before[k] + 1, counts[k]);
    }
}
