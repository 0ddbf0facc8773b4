/*
 * Checks when coroutines and timed invokes resume and what ends them, by advancing the engine loop
 * one frame at a time. A test starts an iterator on a behaviour from NewHost, calls Host.Step,
 * then compares the log, in which Rec stamps each entry with the current frame number. Frames last
 * 0.1 s, so the expected frame follows from the length of a wait, and whatever runs before the
 * first Step is stamped with frame 0. The invoke tests collect times in Invoker instead of using
 * the log.
 */
using System.Collections;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public class CoroutineTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log starts empty without a
    /// reset.
    /// </summary>
    readonly List<string> log = new();

    sealed class Host_ : Behaviour
    {
        public int Fixed;
        protected override void FixedUpdate() => Fixed++;
    }

    public CoroutineTests() : base(frameTime: 0.1f) { }

    Host_ NewHost(string name = "h") => new SceneObject(name).AddComponent<Host_>();

    void Rec(string what) => log.Add($"{what}@{Time.frameCount}");

    IEnumerator Frames()
    {
        Rec("a");
        yield return null;
        Rec("b");
        yield return null;
        Rec("c");
    }

    [Fact]
    public void First_step_runs_inside_StartCoroutine_and_null_waits_one_frame()
    {
        var h = NewHost();
        Host.Step();
        // The routine runs up to its first yield before this call returns. "a" therefore carries
        // frame 1, the frame the Step above has already finished.
        var c = h.StartCoroutine(Frames());
        Assert.Equal(["a@1"], log);
        Host.Step(3);
        Assert.Equal(["a@1", "b@2", "c@3"], log);
        Assert.True(c.isDone);
    }

    IEnumerator Seconds()
    {
        Rec("start");
        yield return new WaitForSeconds(0.25f);
        Rec("after");
    }

    /// <summary>
    /// The wait of 0.25 s ends between two frames. At 0.2 s it is too early, so the routine resumes
    /// in frame 3, at 0.3 s.
    /// </summary>
    [Fact]
    public void WaitForSeconds_resumes_on_the_first_frame_at_or_past_the_time()
    {
        var h = NewHost();
        h.StartCoroutine(Seconds()); // at time 0
        Host.Step(2); // 0.2
        Assert.Equal(["start@0"], log);
        Host.Step(); // 0.3
        Assert.Equal(["start@0", "after@3"], log);
    }

    IEnumerator EndOfFrame(Host_ h)
    {
        yield return new WaitForEndOfFrame();
        Rec("end");
        yield return new WaitForFixedUpdate();
        Rec($"fixed{h.Fixed}");
    }

    sealed class LateProbe : Behaviour
    {
        /// <summary>
        /// Must be set right after AddComponent, before a frame runs, because LateUpdate uses it
        /// without a null check.
        /// </summary>
        public List<string>? Log;
        protected override void LateUpdate() => Log!.Add($"late@{Time.frameCount}");
    }

    [Fact]
    public void End_of_frame_runs_after_LateUpdate_and_fixed_wait_after_the_next_fixed_step()
    {
        var h = NewHost();
        h.sceneObject.AddComponent<LateProbe>().Log = log;
        Host.Step();
        h.StartCoroutine(EndOfFrame(h));
        Host.Step(2);
        // The 11 is ten fixed steps from frames 1 and 2 plus the first one of frame 3. The routine
        // resumes right after that step, so its entry comes before late@3.
        Assert.Equal(["late@1", "late@2", "end@2", "fixed11@3", "late@3"], log);
    }

    IEnumerator Outer()
    {
        Rec("outer1");
        // Yielding a bare iterator makes the outer routine wait just as yielding the handle from
        // StartCoroutine does below. In both forms the inner routine takes its first step at once,
        // in the same frame.
        yield return Inner();
        Rec("outer2");
        var inner = runner!.StartCoroutine(Inner());
        yield return inner;
        Rec("outer3");
    }

    IEnumerator Inner()
    {
        Rec("inner1");
        yield return null;
        Rec("inner2");
    }

    /// <summary>
    /// Outer reads this to start its second inner routine, so it has to be assigned before Outer is
    /// started.
    /// </summary>
    Host_? runner;

    [Fact]
    public void Nested_routines_run_to_completion_before_the_outer_one_continues()
    {
        runner = NewHost();
        runner.StartCoroutine(Outer());
        Host.Step(4);
        // The outer routine goes on in the very frame its inner one ends: inner2@1 is followed by
        // outer2@1, and inner2@2 by outer3@2.
        Assert.Equal(["outer1@0", "inner1@0", "inner2@1", "outer2@1", "inner1@1", "inner2@2", "outer3@2"], log);
    }

    sealed class ManualOperation : AsyncOperation
    {
        /// <summary>
        /// Hands the moment of completion to the test, which can then show that the routine stays
        /// parked until this is called.
        /// </summary>
        public void Finish() => Complete();
    }

    IEnumerator WaitOp(AsyncOperation op, Task task)
    {
        yield return op;
        Rec("op");
        yield return task;
        Rec("task");
    }

    [Fact]
    public void Waits_on_an_async_operation_and_a_task()
    {
        var op = new ManualOperation();
        var tcs = new TaskCompletionSource();
        NewHost().StartCoroutine(WaitOp(op, tcs.Task));
        Host.Step(3);
        Assert.Empty(log);
        // Finishing does not resume the routine on the spot. It is picked up by the next frame:
        // finished after frame 3, logged in frame 4; likewise the task is set after frame 6 and
        // logged in 7.
        op.Finish();
        Host.Step();
        Assert.Equal(["op@4"], log);
        Host.Step(2);
        tcs.SetResult();
        Host.Step();
        Assert.Equal(["op@4", "task@7"], log);
    }

    IEnumerator Forever()
    {
        while (true)
        {
            Rec("tick");
            yield return null;
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    [InlineData("stop")]
    public void Routine_stops_when_its_host_goes(string how)
    {
        var parent = new SceneObject("parent");
        var h = NewHost();
        h.transform.SetParent(parent.transform);
        var c = h.StartCoroutine(Forever());
        Host.Step(2);
        switch (how)
        {
            case "destroy": EngineObject.Destroy(h.sceneObject); break;
            case "deactivate": h.sceneObject.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "stop": h.StopCoroutine(c); break;
        }
        Host.Step(3);
        // Three ticks exist before the host goes: one from StartCoroutine itself in frame 0 and
        // one from each of the two frames stepped.
        Assert.Equal(["tick@0", "tick@1", "tick@2"], log[..3]);
        Assert.True(log.Count <= 4); // destroy lets the frame it was called in finish
        Assert.True(c.isDone);
        if (how == "deactivate")
        {
            h.sceneObject.SetActive(true);
            Host.Step(2);
            Assert.True(log.Count <= 4); // deactivation ended it for good
        }
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_routines()
    {
        var h = NewHost();
        h.StartCoroutine(Forever());
        h.enabled = false;
        Host.Step(2);
        Assert.Equal(3, log.Count);
    }

    IEnumerator Throws()
    {
        Rec("before");
        yield return null;
        // Thrown after a yield, so the exception surfaces inside Host.Step rather than in the
        // StartCoroutine call.
        throw new InvalidOperationException("routine failed");
    }

    [Fact]
    public void A_throwing_routine_ends_without_affecting_others()
    {
        var h = NewHost();
        var bad = h.StartCoroutine(Throws());
        h.StartCoroutine(Forever());
        Host.Step(3);
        Assert.True(bad.isDone);
        // The healthy routine ticks in frames 0 to 3, although its neighbour on the same host
        // failed in frame 1.
        Assert.Equal(4, log.Count(l => l.StartsWith("tick")));
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_nothing()
    {
        var h = NewHost();
        h.sceneObject.SetActive(false);
        // Not even the first step runs here, and the caller still gets a handle, which reports
        // itself as done.
        var c = h.StartCoroutine(Forever());
        Assert.True(c.isDone);
        Assert.Empty(log);
    }

    sealed class Invoker : Behaviour
    {
        public readonly List<float> Calls = new();
        /// <summary>
        /// Reached through the string "Ping", so renaming it means changing those strings too.
        /// Rounding removes the float drift of summed frame times, which lets the tests compare
        /// with 0.3f exactly.
        /// </summary>
        void Ping() => Calls.Add(MathF.Round(Time.time, 2));
    }

    [Fact]
    public void Invoke_and_InvokeRepeating_fire_at_their_times_until_cancelled()
    {
        var inv = new SceneObject("i").AddComponent<Invoker>();
        inv.Invoke("Ping", 0.25f);
        Assert.True(inv.IsInvoking("Ping"));
        Host.Step(5);
        Assert.Equal([0.3f], inv.Calls);
        Assert.False(inv.IsInvoking());

        inv.Calls.Clear();
        inv.InvokeRepeating("Ping", 0.1f, 0.2f); // at 0.6, 0.8, 1.0 ...
        // Ends before 1.2 s, when a fourth call would fall due.
        Host.Step(6); // to 1.1
        Assert.Equal([0.6f, 0.8f, 1.0f], inv.Calls);
        inv.CancelInvoke("Ping");
        Host.Step(5);
        Assert.Equal(3, inv.Calls.Count);
        Assert.False(inv.IsInvoking());
    }

    [Fact]
    public void Invoke_of_a_missing_method_logs_and_destroyed_owner_cancels()
    {
        var inv = new SceneObject("i").AddComponent<Invoker>();
        inv.Invoke("Nope", 0f);
        Assert.False(inv.IsInvoking());
        inv.InvokeRepeating("Ping", 0f, 0.1f);
        Host.Step(2);
        // Counted before Destroy, because the check concerns only the calls made afterwards.
        int n = inv.Calls.Count;
        EngineObject.Destroy(inv);
        Host.Step(3);
        Assert.Equal(n + 1, inv.Calls.Count); // the frame of Destroy still runs
    }
}
