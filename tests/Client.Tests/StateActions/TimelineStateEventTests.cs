/*
 * Checks how a timeline clip sends a named event to a state machine when playback reaches it.
 * Machine() builds a machine that records its events, and Director() a director whose timeline
 * holds the clip and whose reference table maps the exposed name "fsm" to a machine. Two tests
 * play a TimelineStateEventClip; the last puts a TimelineStateEvent on the track itself and
 * rebuilds the graph by hand, without stepping the host.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.StateActions;

public sealed class TimelineStateEventTests : StateActionTest
{
    readonly List<string> a = [], b = [];

    /// <summary>
    /// The transition makes delivery visible twice: in the record, and in the active state, which
    /// becomes Second.
    /// </summary>
    StateMachine Machine(string name, List<string> record)
    {
        var m = new StateMachineBuilder(name).Event("Next").State("First", s => s.On("Next", "Second")).State("Second").AddTo(new SceneObject(name));
        m.EventRaised += (_, e) => record.Add(e);
        return m;
    }

    /// <summary>
    /// With chosen null the name "fsm" stays unbound, which leaves only the reference's
    /// defaultValue, if set. Play on awake is off so that playback waits for Play().
    /// </summary>
    PlayableDirector Director(TimelineStateEventClip clip, double start, StateMachine? chosen)
    {
        var director = new SceneObject("Director").AddComponent<PlayableDirector>();
        var timeline = new TimelineAsset("Show");
        clip.AddTo(timeline.CreateTrack("Events"), start, 1.0);
        if (chosen is not null) director.SetReferenceValue("fsm", chosen);
        director.playOnAwake = false;
        director.playableAsset = timeline;
        return director;
    }

    /// <summary>
    /// The debug flag governs the log lines only: with it off, A still gets Next. A single Next is
    /// expected over five frames, so the clip sends once and not in each frame.
    /// </summary>
    [Theory]
    // broadcast, chosen machine, debug → events of A, events of B, info lines
    [InlineData(false, true, true, "Next", "", "The event: Next has been sent to FSM: A")]
    [InlineData(true, true, true, "Next", "Next", "The event: Next has been sent broadcast to all")]
    [InlineData(false, false, true, "", "", "You are missing a FSM name.")]
    [InlineData(false, true, false, "Next", "", "")]
    [InlineData(false, false, false, "", "", "")]
    public void A_clip_sends_its_event_to_the_chosen_machine_or_to_all(bool broadcast, bool chosen, bool debug, string eventsA, string eventsB, string lines)
    {
        var ma = Machine("A", a);
        Machine("B", b);
        var clip = new TimelineStateEventClip
        {
            machineObject = new ExposedReference<StateMachine> { exposedName = "fsm" }, eventName = "Next", broadcastAll = broadcast, enableDebug = debug,
        };
        var director = Director(clip, 0.15, chosen ? ma : null);
        Host.Step();
        director.Play();
        Host.Step(5);

        Assert.Equal(eventsA, string.Join(' ', a));
        Assert.Equal(eventsB, string.Join(' ', b));
        Assert.Equal(lines, string.Join('|', Log.Texts(LogType.Log)));
        if (eventsA != "") Assert.Equal("Second", ma.ActiveStateName);
    }

    [Fact]
    public void A_missing_event_name_is_reported_only_after_the_clip_start_and_still_sent()
    {
        var ma = Machine("A", a);
        var clip = new TimelineStateEventClip { machineObject = new ExposedReference<StateMachine> { defaultValue = ma }, eventName = "", enableDebug = true };
        var director = Director(clip, 0, null);
        Host.Step();
        director.Play();
        // Evaluate() runs the graph without a host step, which separates the two effects: the
        // event is already out, the message is not yet logged. Two frames later the message is
        // there and the event has not been repeated.
        director.Evaluate();
        Assert.Equal([""], a);
        Assert.DoesNotContain("You are missing an event name.", Log.Texts(LogType.Log));
        Host.Step(2);
        Assert.Contains("You are missing an event name.", Log.Texts(LogType.Log));
        Assert.Equal([""], a);
    }

    [Fact]
    public void Scripts_can_make_one_and_the_machine_is_fixed_when_the_graph_starts()
    {
        var ma = Machine("A", a);
        var behaviour = new TimelineStateEvent { eventName = "Next", machineObject = new ExposedReference<StateMachine> { exposedName = "fsm" } };
        var director = new SceneObject("D").AddComponent<PlayableDirector>();
        var timeline = new TimelineAsset();
        // The factory returns this very behaviour, so the test can read ResolvedMachine from it.
        timeline.CreateTrack("T").CreateClip(0, 1, () => behaviour);
        director.playableAsset = timeline;
        director.RebuildGraph();
        Assert.Null(behaviour.ResolvedMachine);
        director.SetReferenceValue("fsm", ma);
        // Binding the name after the graph was built does not reach the behaviour: it still has no
        // machine and sends nothing. Only the next RebuildGraph() resolves the name again.
        behaviour.OnBehaviourPlay();
        Assert.Empty(a);
        director.RebuildGraph();
        Assert.Same(ma, behaviour.ResolvedMachine);
    }
}
