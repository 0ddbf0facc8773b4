/*
 * Drives state machines through a stepped host and checks when their actions are called, how
 * events and messages move them between states, and how they are copied, broadcast to and stored
 * as JSON. Two recording actions, Trace and Listen, append to one static list, and the tests
 * compare that list with the expected order of calls. Host.Step advances whole frames, while
 * SendEvent, Broadcast and a message post act at once, so many tests step first to get a machine
 * into its start state.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Engine.StateMachines;

public sealed class StateMachineRuntimeTests : EngineTest
{
    /// <summary>
    /// Static because the actions, created by builders or by the JSON reader, have no link to the
    /// test instance.
    /// </summary>
    static readonly List<string> trace = [];

    /// <summary>
    /// Runs before each test case, as xUnit makes a new instance per case. It empties the shared
    /// trace and makes both actions known by type, which the JSON documents need to name "Trace".
    /// Registering the same type repeatedly must therefore be harmless.
    /// </summary>
    public StateMachineRuntimeTests()
    {
        trace.Clear();
        StateActionTypes.Register<Trace>();
        StateActionTypes.Register<Listen>();
    }

    /// <summary>Traces its calls; raises <see cref="OnEnterRaise"/> in OnEnter and finishes after <see cref="Updates"/> updates (−1: never).</summary>
    public sealed class Trace : StateAction
    {
        public SharedString Tag = new();
        public StateEvent OnEnterRaise = new();
        public SharedInt Updates = new();
        public SharedObject Held = new();
        public SceneObject? Plain;
        int updates;

        public override void Reset() => Updates = new SharedInt { Value = -1 };

        public override void OnEnter()
        {
            // Counts anew on each entry, so a state entered twice doesn't inherit the updates of
            // its first visit.
            updates = 0;
            trace.Add(Tag.Value + ".enter");
            Raise(OnEnterRaise);
            // Written straight after the raise: its place before any ".exit" shows that the
            // transition waits until OnEnter has returned.
            trace.Add(Tag.Value + ".after-raise");
            if (Updates.Value == 0) Finish();
        }

        public override void OnUpdate()
        {
            trace.Add(Tag.Value + ".update");
            // Counts before comparing: with Updates at 1 the first update finishes the action,
            // while -1 is not met by counting up from 1.
            if (++updates == Updates.Value) Finish();
        }

        public override void OnExit() => trace.Add(Tag.Value + ".exit");
    }

    /// <summary>Listens to "ping" while its state is active; raises <see cref="Heard"/> and traces after the raise.</summary>
    public sealed class Listen : StateAction
    {
        public StateEvent Heard = new();
        public bool Immediate;

        public override void OnEnter() => AddListener("ping", OnPing, Immediate);

        /// <summary>
        /// Takes the same three arguments as the adding, so the registration that is removed is the
        /// one that was made.
        /// </summary>
        public override void OnExit() => RemoveListener("ping", OnPing, Immediate);

        void OnPing(IMessage m)
        {
            trace.Add("ping");
            Raise(Heard);
            // Records the state name after the raise, which must still be the old one while the
            // handler is running.
            trace.Add("ping.after-raise:" + Machine!.ActiveStateName);
        }
    }

    /// <summary>
    /// Without a raise argument the action still calls Raise, with no event to send, and the
    /// machine stays where it is.
    /// </summary>
    static Trace T(string tag, int updates = -1, string? raise = null) =>
        new() { Tag = new SharedString { Value = tag }, Updates = new SharedInt { Value = updates }, OnEnterRaise = raise };

    /// <summary>
    /// The first frame covers both the entry and the first update, so two frames give two updates.
    /// In the FINISHED case B ends in that update and C is entered too late to get one of its own.
    /// After a raise in OnEnter, C is entered before the updates and does get one, while B is never
    /// entered. The scenario names must match the switch cases of the test letter for letter.
    /// </summary>
    public static TheoryData<string, int, string> Lifecycles => new()
    {
        // scenario, frames after the start, expected trace
        { "one state, unfinished actions", 2, "A.enter A.after-raise B.enter B.after-raise A.update B.update A.update B.update" },
        { "finished actions get no updates", 2, "A.enter A.after-raise B.enter B.after-raise B.update B.update" },
        { "FINISHED once all finished", 1, "A.enter A.after-raise B.enter B.after-raise B.update A.exit B.exit C.enter C.after-raise" },
        { "raise in OnEnter", 1, "A.enter A.after-raise A.exit C.enter C.after-raise C.update" },
    };

    [Theory]
    [MemberData(nameof(Lifecycles))]
    public void The_lifecycle_calls_come_in_order(string scenario, int frames, string expected)
    {
        var b = new StateMachineBuilder("M").Event("Go");
        switch (scenario)
        {
            case "one state, unfinished actions":
                b.State("S", s => s.Do(T("A")).Do(T("B")));
                break;
            case "finished actions get no updates":
                b.State("S", s => s.Do(T("A", 0)).Do(T("B")));
                break;
            // A finishes on entry and B after one update; the transition waits for the slower of
            // the two.
            case "FINISHED once all finished":
                b.State("S", s => s.Do(T("A", 0)).Do(T("B", 1)).OnFinished("C")).State("C", s => s.Do(T("C")));
                break;
            case "raise in OnEnter":
                b.State("S", s => s.Do(T("A", raise: "Go")).Do(T("B")).On("Go", "C")).State("C", s => s.Do(T("C")));
                break;
        }
        b.AddTo(new SceneObject("Obj"));
        Host.Step(frames);
        Assert.Equal(expected, string.Join(' ', trace));
    }

    [Fact]
    public void An_event_raised_in_a_handler_takes_effect_when_the_handler_returns_and_the_first_one_wins()
    {
        var m = new StateMachineBuilder("M").Event("Heard", "Other")
            .State("Listening", s => s.Do(new Listen { Heard = "Heard" }).Do(T("A")).On("Heard", "Done").On("Other", "Elsewhere"))
            .State("Done", s => s.Do(T("D")))
            .State("Elsewhere")
            .AddTo(new SceneObject("Obj"));
        // The second frame matters: a listener that is not immediate hears nothing until the
        // dispatcher has updated after the state was entered.
        Host.Step(2);
        trace.Clear();
        // No such event is declared, and sending it must change nothing, neither the state nor the
        // trace.
        m.SendEvent("Unknown");

        MessageDispatcher.Post("ping", null, null);
        // By now the ping has already moved the machine to Done, which has no transition for
        // Other, so this event can't lead to Elsewhere.
        m.SendEvent("Other");

        Assert.Equal(["ping", "ping.after-raise:Listening", "A.exit", "D.enter", "D.after-raise"], trace);
        Assert.Equal("Done", m.ActiveStateName);
    }

    /// <summary>
    /// Listen registers first, then A's raise makes the machine leave Brief during the same entry.
    /// Leaving must cancel the fresh registration too, which the listener count of 0 proves even
    /// after three frames.
    /// </summary>
    [Fact]
    public void A_state_left_in_the_frame_it_was_entered_never_hears_its_messages()
    {
        var m = new StateMachineBuilder("M").Event("Leave")
            .State("Brief", s => s.Do(new Listen()).Do(T("A", raise: "Leave")).On("Leave", "Quiet"))
            .State("Quiet")
            .AddTo(new SceneObject("Obj"));
        Host.Step(3);
        MessageDispatcher.Post("ping", null, null);

        Assert.Equal("Quiet", m.ActiveStateName);
        Assert.DoesNotContain("ping", trace);
        Assert.Equal(0, MessageDispatcher.ListenerCount("ping"));
    }

    /// <summary>
    /// The plain listener begins to hear with the dispatcher's next update, the immediate one at
    /// once. One frame is stepped on purpose: after a second one the plain listener would hear the
    /// ping as well.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_delay_0_post_before_the_next_tick_reaches_only_an_immediate_listener(bool immediate, bool heard)
    {
        var so = new SceneObject("Obj");
        new StateMachineBuilder("M").Event("Heard").State("S", s => s.Do(new Listen { Immediate = immediate })).AddTo(so);
        Host.Step();
        // the state was entered during this frame's Start, after the dispatcher's update
        MessageDispatcher.Post("ping", null, null);
        Assert.Equal(heard, trace.Contains("ping"));
    }

    [Fact]
    public void A_copied_machine_has_its_own_state_and_its_references_point_into_the_copy()
    {
        var root = new SceneObject("Root");
        var inner = new SceneObject("Inner");
        inner.transform.SetParent(root.transform, false);
        var outside = new SceneObject("Outside");
        // One reference points inside the tree that gets copied and one outside it, so both
        // treatments can be seen on a single action.
        var held = new Trace { Tag = new SharedString { Value = "A" }, Held = new SharedObject { Value = inner }, Plain = outside };
        var original = new StateMachineBuilder("M").Object("Target", inner).Event("Go")
            .State("S", s => s.Do(held).On("Go", "T")).State("T").AddTo(root);
        Host.Step();
        // Moves the original on before copying, to show that the copy begins in its start state S
        // instead of taking over T.
        original.SendEvent("Go");

        var copyRoot = EngineObject.Instantiate(root);
        // Lets the copy start; its active state is read only after this frame.
        Host.Step();
        var copy = copyRoot.GetComponent<StateMachine>()!;
        var copyInner = copyRoot.transform.Find("Inner")!.sceneObject;
        var action = (Trace)copy.Definition.States[0].Actions[0];

        Assert.Equal("S", copy.ActiveStateName);
        Assert.Equal("T", original.ActiveStateName);
        // References to Inner, in the variable and in the action's field, now lead to the copy's
        // own child. Outside is not part of the copied tree and stays the same object.
        Assert.Same(copyInner, copy.GetVariable<SharedObject>("Target")!.Value);
        Assert.Same(copyInner, action.Held.Value);
        Assert.Same(outside, action.Plain);
        // Actions hold state and a link to their machine, so the copy needs instances of its own.
        Assert.NotSame(held, action);
        Assert.Same(copy, action.Machine);
    }

    [Fact]
    public void Broadcast_reaches_every_enabled_machine_and_Of_finds_the_first()
    {
        var a = new SceneObject("A");
        var first = new StateMachineBuilder("1").Event("Go").State("S", s => s.On("Go", "T")).State("T").AddTo(a);
        var second = new StateMachineBuilder("2").Event("Go").State("S", s => s.On("Go", "T")).State("T").AddTo(a);
        var off = new StateMachineBuilder("3").Event("Go").State("S", s => s.On("Go", "T")).State("T").AddTo(new SceneObject("B"));
        Host.Step();
        // Disabled after it has entered S, which also clears its active state: the name is null at
        // the end, not "S".
        off.enabled = false;

        StateMachine.Broadcast("Go");

        // Two machines sit on this object; the one added first is returned.
        Assert.Same(first, StateMachine.Of(a));
        Assert.Equal(["T", "T"], new[] { first.ActiveStateName!, second.ActiveStateName! });
        Assert.Null(off.ActiveStateName);
    }

    /// <summary>
    /// Neither state has actions, so each counts as finished on entry and passes straight to the
    /// other. A limit on transitions must break the circle within the frame, log exactly one error
    /// and leave the machine in some state.
    /// </summary>
    [Fact]
    public void A_loop_of_transitions_stops_with_an_error_and_the_machine_goes_on_next_frame()
    {
        using var log = new LogCapture();
        var m = new StateMachineBuilder("Loop").State("A", s => s.OnFinished("B")).State("B", s => s.OnFinished("A")).AddTo(new SceneObject("Obj"));
        Host.Step();
        Assert.Single(log.Texts(LogType.Error), t => t.Contains("transitions in one go", StringComparison.Ordinal));
        Assert.NotNull(m.ActiveStateName);
    }

    [Fact]
    public void Move_towards_goes_at_its_speed_raises_its_event_on_arrival_and_a_zero_speed_jumps()
    {
        var cart = new SceneObject("Cart");
        // Leg needs 10 frames for 1 unit at 0.1 a frame. The test measures the sixth frame, then
        // steps 10 more, 16 in all, so the arrival and the jump both fall within them. The second
        // action sets no speed and lands on its target directly.
        var m = new StateMachineBuilder("Cart").Event("Arrived")
            .State("Leg", s => s.Do(new MoveTowards { Position = new SharedVector3 { Value = new Vector3(1, 0, 0) }, Speed = new SharedFloat { Value = 1 }, FinishEvent = new StateEvent("Arrived") })
                .On("Arrived", "Jump"))
            .State("Jump", s => s.Do(new MoveTowards { Position = new SharedVector3 { Value = new Vector3(0, 0, 2) } }))
            .AddTo(cart);
        Host.Step(5);
        // Measuring one frame's difference avoids depending on whether the very first frame
        // already moved the cart.
        float x = cart.transform.position.x;
        Host.Step();
        // 0.1 s a frame at 1 m/s
        Assert.Equal(("Leg", 0.1f), (m.ActiveStateName, MathF.Round(cart.transform.position.x - x, 4)));
        Host.Step(10);
        Assert.Equal("Jump", m.ActiveStateName);
        Assert.Equal(new Vector3(0, 0, 2), cart.transform.position);
    }

    /// <summary>
    /// The paths after "$ref" start at the object handed to the reader, here Door with its child
    /// Leaf. A field with "shared" set names a variable instead of carrying a value: Held is bound
    /// to Self and Activate to Open. The test picks variables by position, so their order counts.
    /// </summary>
    const string Document = """
        { "name": "Door", "start": "Closed",
          "variables": [ { "type": "SharedBool", "name": "Open", "value": true },
                         { "type": "SharedVector2", "name": "Axis", "value": [1, 2] },
                         { "type": "SharedColor", "name": "Tint", "value": [1, 0.5, 0, 1] },
                         { "type": "SharedStringArray", "name": "Lines", "value": ["a", null] },
                         { "type": "SharedTexture", "name": "Picture" },
                         { "type": "SharedObject", "name": "Self", "value": { "$ref": "Door" } } ],
          "events": [ "Knock" ],
          "states": [
            { "name": "Closed",
              "actions": [ { "type": "Trace", "fields": { "Tag": { "value": "c" }, "OnEnterRaise": null, "Updates": { "value": 2 },
                             "Held": { "name": "Self", "shared": true } } },
                           { "type": "ActivateObject", "fields": { "Target": { "value": { "$ref": "Door/Leaf" } }, "Activate": { "name": "Open", "shared": true } } } ],
              "transitions": [ { "event": "Knock", "to": "Opened" }, { "event": "FINISHED", "to": "Opened" } ] },
            { "name": "Opened", "actions": [ { "type": "Wait", "fields": { "Seconds": { "value": 0.5 }, "FinishEvent": "Knock" } } ],
              "transitions": [ { "event": "Knock", "to": "Closed" } ] } ] }
        """;

    [Fact]
    public void The_JSON_form_reads_writes_and_reads_back_the_same()
    {
        var door = new SceneObject("Door");
        new SceneObject("Leaf").transform.SetParent(door.transform, false);

        var first = StateMachineJson.Read(Document, door);
        var written = StateMachineJson.Write(first);
        var second = StateMachineJson.Read(written, door);

        // Compares two written forms, not the document above, whose layout the writer need not
        // reproduce. Equal text means that reading back lost nothing the writer puts out.
        Assert.Equal(written, StateMachineJson.Write(second));
        Assert.Equal(6, second.Variables.Count);
        Assert.Same(door, ((SharedObject)second.Variables[5]).Value);
        Assert.Equal(new Vector2(1, 2), ((SharedVector2)second.Variables[1]).Value);
        Assert.Equal(["a", null], ((SharedStringArray)second.Variables[3]).Values);
        var activate = (ActivateObject)second.States[0].Actions[1];
        // Target carries its object directly and not through a variable, so it resolves without a
        // machine.
        Assert.Same(door.transform.Find("Leaf")!.sceneObject, activate.Target.Resolve(null!));
        // The binding survives as the variable's name, not as the value it had at the time.
        Assert.Equal("Open", activate.Activate.Name);
    }

    /// <summary>
    /// Pairs a faulty document with the path its message must begin with. The faults include
    /// unknown types, fields and keys, undeclared events, variables and target states, a value of
    /// the wrong kind and a repeated state name, reported at the second one. In the two Tag rows X
    /// is first missing and then present as a SharedInt, which can't be bound to a string field.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "type": "Nope" } ] } ] }""", "states[0].actions[0].type")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "type": "Trace", "fields": { "Missing": 1 } } ] } ] }""", "states[0].actions[0].fields.Missing")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "type": "Trace", "fields": { "Tag": { "name": "X", "shared": true } } } ] } ] }""", "states[0].actions[0].fields.Tag")]
    [InlineData("""{ "variables": [ { "type": "SharedInt", "name": "X" } ], "states": [ { "name": "A", "actions": [ { "type": "Trace", "fields": { "Tag": { "name": "X", "shared": true } } } ] } ] }""", "states[0].actions[0].fields.Tag")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "type": "Trace", "fields": { "OnEnterRaise": "Nope" } } ] } ] }""", "states[0].actions[0].fields.OnEnterRaise")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "type": "Trace", "fields": { "Updates": { "value": "x" } } } ] } ] }""", "states[0].actions[0].fields.Updates.value")]
    [InlineData("""{ "events": [ "E" ], "states": [ { "name": "A", "transitions": [ { "event": "E", "to": "B" } ] } ] }""", "states[0].transitions[0].to")]
    [InlineData("""{ "states": [ { "name": "A" } ], "start": "B" }""", "start")]
    [InlineData("""{ "variables": [ { "type": "SharedWhatever", "name": "X" } ] }""", "variables[0].type")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "states[1]")]
    [InlineData("""{ "statez": [] }""", "statez")]
    [InlineData("""{ "states": [ """, "not JSON")]
    public void A_bad_document_is_refused_naming_its_path(string json, string path)
    {
        var e = Assert.Throws<FormatException>(() => StateMachineJson.Read(json));
        // Only the start is fixed; the wording after the path is free to change.
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_file_carries_machines_and_loads_without_a_bad_one()
    {
        using var log = new LogCapture();
        // Switch refers to Lamp, which stands later in the list, so references can be resolved
        // only once the objects exist.
        var doc = SceneDocument.Parse("""
            { "format": "nvx-scene/1", "name": "S", "objects": [
              { "name": "Switch", "components": [ { "type": "StateMachine", "fields": {
                  "name": "Switch", "events": [ "Go" ],
                  "states": [ { "name": "Off", "actions": [ { "type": "ActivateObject", "fields": {
                                   "Target": { "value": { "$ref": "Lamp" } }, "Activate": { "value": false } } } ],
                                "transitions": [ { "event": "Go", "to": "On" } ] },
                              { "name": "On", "actions": [ { "type": "ActivateObject", "fields": { "Target": { "value": { "$ref": "Lamp" } } } } ] } ] } } ] },
              { "name": "Broken", "components": [ { "type": "StateMachine", "fields": { "states": [ { "name": "A", "actions": [ { "type": "Nope" } ] } ] } } ] },
              { "name": "Lamp" } ] }
            """);
        var roots = doc.Instantiate();
        Host.Step();
        // Roots keep the order of the document: 0 is Switch, 1 Broken and 2 Lamp. Broken stays in
        // the list although its machine is refused.
        var lamp = roots[2];
        var machine = StateMachine.Of(roots[0])!;

        Assert.False(lamp.activeSelf);
        machine.SendEvent("Go");
        // The On state gives no value for Activate, and the lamp is switched on all the same,
        // without another frame.
        Assert.True(lamp.activeSelf);
        Assert.Null(StateMachine.Of(roots[1]));
        Assert.Contains(log.Texts(LogType.Error), t => t.Contains("'Broken' refused: states[0].actions[0].type", StringComparison.Ordinal));

        // Saved while the machine is in On and the lamp is lit. After loading, the machine starts
        // in Off again and puts the lamp out, so the active state is not part of the saved scene.
        var again = SceneDocument.Parse(SceneDocument.FromObjects("S", roots).ToJson()).Instantiate();
        Host.Step();
        Assert.Equal("Off", StateMachine.Of(again[0])!.ActiveStateName);
        Assert.False(again[2].activeSelf);
    }
}
