/*
 * Exercises the static MessageDispatcher: when a posted message reaches its listeners, on which
 * thread, and what happens when listeners change or throw during delivery. A zero-delay post from
 * the test's own thread is delivered inside the Post call, while a delayed post or one from
 * another thread waits for Host.Step. Listener changes also wait for the next update unless
 * immediate is true, so most setups pass it. Handlers record into a list that the test compares
 * afterwards, with frames of 0.1 s giving the frame numbers. Tests that set static hooks undo them
 * in a finally block.
 */
using System.Runtime.ExceptionServices;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public class DispatcherTests : EngineTest
{
    readonly List<string> got = new();

    public DispatcherTests() : base(frameTime: 0.1f) { }

    /// <summary>
    /// Entries read tag, type, data and frame, as in "a:T:early@2". Each call creates a distinct
    /// delegate, so a test that removes a listener has to keep the one it added.
    /// </summary>
    MessageHandler Listener(string tag) => m => got.Add($"{tag}:{m.Type}:{m.Data}@{Time.frameCount}");

    [Fact]
    public void Delay_zero_is_delivered_inside_the_call_with_sender_and_data()
    {
        IMessage? seen = null;
        // Without immediate the listener would only be registered at the next update, and the
        // zero-delay post below would find nobody.
        MessageDispatcher.AddListener("Hello", m => seen = m, immediate: true);
        var sender = new object();
        MessageDispatcher.Post("Hello", sender, 42, 0f);
        Assert.NotNull(seen);
        Assert.Equal("Hello", seen!.Type);
        Assert.Same(sender, seen.Sender);
        Assert.Equal(42, seen.Data);
        Assert.Equal(0f, seen.Delay);
    }

    [Fact]
    public void The_id_travels_with_the_message_now_later_and_from_another_thread()
    {
        var seen = new List<(object? Data, int Id)>();
        MessageDispatcher.AddListener("Id", m => seen.Add((m.Data, m.Id)), immediate: true);
        // Posted without an id, which arrives as 0.
        MessageDispatcher.Post("Id", null, "plain", 0f);
        MessageDispatcher.Post("Id", null, "now", 0f, 7);
        MessageDispatcher.Post("Id", null, "late", 0.05f, -3);
        OnThread(() => MessageDispatcher.Post("Id", null, "thread", 0f, 1));
        Host.Step();
        // False sorts before true and OrderBy is stable, so only "late" moves to the end. The
        // thread's message and the late one arrive in the same Step, and this keeps their relative
        // order out of the check.
        Assert.Equal([("plain", 0), ("now", 7), ("thread", 1), ("late", -3)], seen.OrderBy(s => s.Data is "late").ToList());
    }

    [Fact]
    public void Listeners_learn_whether_the_frame_update_called_them()
    {
        var seen = new List<(object? Data, bool InUpdate)>();
        MessageDispatcher.AddListener("F", m =>
        {
            // Read inside the handler, since the flag describes the delivery in progress. "nested"
            // sees true because its zero-delay post is delivered while the update is still handing
            // out "late".
            seen.Add((m.Data, MessageDispatcher.InFrameUpdate));
            if (m.Data is "late") MessageDispatcher.Post("F", null, "nested", 0f);
        }, immediate: true);
        MessageDispatcher.Post("F", null, "now", 0f);
        MessageDispatcher.Post("F", null, "late", 0.05f);
        Host.Step();
        MessageDispatcher.Post("F", null, "after", 0f);
        Assert.Equal([("now", false), ("late", true), ("nested", true), ("after", false)], seen);
        Assert.False(MessageDispatcher.InFrameUpdate);
    }

    [Fact]
    public void Positive_delay_is_delivered_on_a_later_frame_in_due_order()
    {
        MessageDispatcher.AddListener("T", Listener("a"), immediate: true);
        // Posted in the reverse of due order. With frames of 0.1 s, 0.15 falls due in frame 2 and
        // 0.35 in frame 4.
        MessageDispatcher.Post("T", null, "late", 0.35f);
        MessageDispatcher.Post("T", null, "early", 0.15f);
        Assert.Empty(got);
        Host.Step(2); // 0.2 s
        Assert.Equal(["a:T:early@2"], got);
        Host.Step(2); // 0.4 s
        Assert.Equal(["a:T:early@2", "a:T:late@4"], got);
    }

    [Fact]
    public void Deferred_add_and_remove_take_effect_from_the_next_update()
    {
        var l = Listener("d");
        MessageDispatcher.AddListener("M", l);
        MessageDispatcher.Post("M", null, 1, 0f);
        Assert.Empty(got);
        Host.Step();
        MessageDispatcher.Post("M", null, 2, 0f);
        MessageDispatcher.RemoveListener("M", l);
        MessageDispatcher.Post("M", null, 3, 0f);
        Host.Step();
        MessageDispatcher.Post("M", null, 4, 0f);
        // Message 1 came before the add took effect and message 4 after the removal did. Message 3
        // still arrives, because the removal was only pending when it was posted.
        Assert.Equal(["d:M:2@1", "d:M:3@1"], got);
    }

    [Fact]
    public void Immediate_add_and_remove_inside_a_delivery()
    {
        var late = Listener("late");
        // Declared ahead of the lambda so that the handler can refer to itself when it
        // unregisters.
        MessageHandler? self = null;
        self = m =>
        {
            got.Add("first");
            MessageDispatcher.AddListener("X", late, immediate: true);
            MessageDispatcher.RemoveListener("X", self!, immediate: true);
        };
        var removed = Listener("removed");
        MessageDispatcher.AddListener("X", self, immediate: true);
        // Registered before the listener it removes, so it runs first and takes that one out
        // before its turn.
        MessageDispatcher.AddListener("X", m => MessageDispatcher.RemoveListener("X", removed, immediate: true), immediate: true);
        MessageDispatcher.AddListener("X", removed, immediate: true);
        MessageDispatcher.Post("X", null, 1, 0f);
        // the listener added during delivery waits for the next message; the one removed before its turn is skipped
        Assert.Equal(["first"], got);
        MessageDispatcher.Post("X", null, 2, 0f);
        Assert.Equal(["first", "late:X:2@0"], got);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        LogCallback onLog = (text, _, type) => { if (type == LogType.Exception) errors.Add(text); };
        // The event is static, so a handler left attached would outlive this test; hence the
        // detach in finally.
        Application.logMessageReceivedThreaded += onLog;
        try
        {
            MessageDispatcher.AddListener("E", Listener("before"), immediate: true);
            MessageDispatcher.AddListener("E", _ => throw new InvalidOperationException("listener broke"), immediate: true);
            MessageDispatcher.AddListener("E", Listener("after"), immediate: true);
            MessageDispatcher.Post("E", null, 1, 0f);
        }
        finally { Application.logMessageReceivedThreaded -= onLog; }
        // The two recording listeners surround the throwing one, so "after" proves that delivery
        // carried on past the exception.
        Assert.Equal(["before:E:1@0", "after:E:1@0"], got);
        Assert.Contains(errors, e => e.Contains("listener broke"));
    }

    [Fact]
    public void The_error_policy_can_pass_a_listener_error_to_the_sender_per_listener()
    {
        MessageHandler strict = _ => throw new InvalidOperationException("to sender");
        MessageHandler lenient = _ => throw new InvalidOperationException("swallowed");
        var handled = new List<string>();
        // The policy receives the failing listener and returns the handler for its error.
        // ExceptionDispatchInfo.Throw rethrows the same exception with its stack trace kept, which
        // carries it out of Post. The other branch only records the error, so delivery goes on.
        // The policy is static and is set back to null at the end.
        MessageDispatcher.ErrorPolicy = l => l == strict
            ? (m, _, e) => ExceptionDispatchInfo.Throw(e)
            : (m, _, e) => handled.Add($"{m.Type}:{e.Message}");
        try
        {
            // Added first, so that its error is handled before the strict listener's error ends
            // the Post call.
            MessageDispatcher.AddListener("P", lenient, immediate: true);
            MessageDispatcher.AddListener("P", strict, immediate: true);
            var e = Assert.Throws<InvalidOperationException>(() => MessageDispatcher.Post("P", null, null, 0f));
            Assert.Equal("to sender", e.Message);
            Assert.Equal(["P:swallowed"], handled);
        }
        finally { MessageDispatcher.ErrorPolicy = null; }
    }

    [Fact]
    public void Multicast_listener_entries_are_removed_together_and_duplicates_one_at_a_time()
    {
        MessageHandler a = Listener("a"), b = Listener("b");
        var both = a + b;
        MessageDispatcher.AddListener("C", both, immediate: true);
        MessageDispatcher.AddListener("C", a, immediate: true);
        // The combined delegate counts as two entries, a and b, and the separate a makes three.
        // Removing a takes out one of its two entries, leaving 2, and removing the combined
        // delegate then takes the last a and b.
        Assert.Equal(3, MessageDispatcher.ListenerCount("C"));
        MessageDispatcher.RemoveListener("C", a, immediate: true);
        Assert.Equal(2, MessageDispatcher.ListenerCount("C"));
        MessageDispatcher.RemoveListener("C", both, immediate: true);
        Assert.False(MessageDispatcher.HasListener("C"));
    }

    [Fact]
    public void A_post_from_another_thread_is_delivered_on_the_main_thread()
    {
        int mainId = Environment.CurrentManagedThreadId;
        int deliveredOn = -1;
        MessageDispatcher.AddListener("Bg", m => deliveredOn = Environment.CurrentManagedThreadId, immediate: true);
        OnThread(() => MessageDispatcher.Post("Bg", null, null, 0f));
        // The posting thread has already finished here, so -1 shows that its post was only queued.
        Assert.Equal(-1, deliveredOn);
        Host.Step();
        Assert.Equal(mainId, deliveredOn);
    }

    /// <summary>
    /// Blocks until the action has finished, so a post made on the other thread is complete before
    /// the test steps the next frame.
    /// </summary>
    static void OnThread(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }
}
