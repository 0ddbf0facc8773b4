/*
 * Checks state actions that wait for a dispatcher message, store its data in shared variables and
 * raise a state event, or, for the routers, write to another machine and send the event there.
 * Most tests pass an action to Run, which enters it in a machine, then Post a message and compare
 * the variables with the names collected in Events. Events grows through a whole test, so its text
 * also proves order and the absence of extra events. The last tests run the same rules over many
 * listener types, with Sample supplying a fresh action, its message and fitting data: when
 * listening starts, when it ends, and what wrong data does.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.StateActions;

public sealed class ListenerActionTests : StateActionTest
{
    /// <summary>
    /// The user is admin when first in the active list: "me,x" gives true and "x,me" false. Without
    /// global state the value starts as true. A message that repeats the known role, as in the
    /// second case, raises nothing.
    /// </summary>
    [Theory]
    // own id, active members, global state present, message → IsAdmin on entering, after, events
    [InlineData("me", "me,x", true, false, true, false, "AdminFalse")]
    [InlineData("me", "me,x", true, true, true, true, "")]
    [InlineData("me", "x,me", true, true, false, true, "AdminTrue")]
    [InlineData("me", "x,me", false, false, true, false, "AdminFalse")]
    public void EventAdminChange_raises_only_when_the_role_changes(string own, string active, bool withState, bool message, bool onEnter, bool after, string events)
    {
        if (withState)
        {
            NewStaticThings().mAvatarID = own;
            // Split keeps the order of the names, and the role depends on that order.
            mStaticThings.AllActiveAvatarList.AddRange(active.Split(','));
        }
        var action = new EventAdminChange();
        Run(action);
        Assert.Equal(onEnter, action.IsAdmin.Value);

        Post(VrDispMessageType.SetAdmin, message);

        Assert.Equal(after, action.IsAdmin.Value);
        Assert.Equal(events, string.Join(' ', Events));
    }

    /// <summary>
    /// The text after the at sign is what the variables held when the event was raised. It shows
    /// the old (1.00, 1.00) and 0.00 in all cases, so a reader that reacts to the event at once
    /// sees the previous axis. A 2D message leaves the 1D variable alone and the reverse, and a
    /// button changes neither.
    /// </summary>
    [Theory]
    [InlineData(CommonVREventType.VR_LefStickAxis, "2D", "InputEvent@(1.00, 1.00)|0.00", "(2.00, 3.00)|0.00")]
    [InlineData(CommonVREventType.VR_RightGrabAxis, "1D", "InputEvent@(1.00, 1.00)|0.00", "(1.00, 1.00)|0.50")]
    [InlineData(CommonVREventType.VRRaw_A_ButtonUp, "none", "InputEvent@(1.00, 1.00)|0.00", "(1.00, 1.00)|0.00")]
    public void EventCustomVRInput_raises_before_it_stores_the_axis(CommonVREventType input, string kind, string events, string stored)
    {
        var action = new EventCustomVRInput { InputType = input, Rcieved2DAxis = new SharedVector2 { Value = new Vector2(1, 1) } };
        // Reads the variables when called, so it serves both as the probe during the event and as
        // the check afterwards.
        string Values() => $"{action.Rcieved2DAxis.Value}|{action.Rcieved1DAxis.Value.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)}";
        Probe = Values;
        Run(action);

        Post(input, kind switch { "2D" => new Vector2(2, 3), "1D" => 0.5f, _ => null });

        Assert.Equal(events, string.Join(' ', Events));
        Assert.Equal(stored, Values());
    }

    /// <summary>
    /// Data of the wrong type, here a text for a stick, neither writes nor sends. A button carries
    /// no data, so null is fine there and the event is still sent.
    /// </summary>
    [Theory]
    [InlineData(CommonVREventType.VR_RightStickAxis, "2D", "Routed", "(4.00, 5.00)|0")]
    [InlineData(CommonVREventType.VR_LeftTriggerAxis, "1D", "Routed", "(0.00, 0.00)|0.25")]
    [InlineData(CommonVREventType.VR_Left_StickClick, "none", "Routed", "(0.00, 0.00)|0")]
    [InlineData(CommonVREventType.VR_RightStickAxis, "wrong", "", "(0.00, 0.00)|0")]
    public void EventCustomVRInputRouter_writes_the_target_variable_then_sends_its_event(CommonVREventType input, string kind, string routed, string values)
    {
        var got = new List<string>();
        // The router finds the variables by name in the target machine, so "Stick" and "Trigger"
        // must match the names given to the action below.
        var target = Target("Pad", got, new SharedVector2 { Name = "Stick" }, new SharedFloat { Name = "Trigger" });
        var action = new EventCustomVRInputRouter
        {
            InputType = input, MessageObject = new SharedObject { Value = target.sceneObject },
            Machine2DAxisName = Text("Stick"), Machine1DAxisName = Text("Trigger"), MachineEventName = Text("Routed"),
        };
        Run(action);

        Post(input, kind switch { "2D" => new Vector2(4, 5), "1D" => 0.25f, "wrong" => "x", _ => null });

        Assert.Equal(routed, string.Join(' ', got));
        Assert.Equal(values, $"{target.GetVariable<SharedVector2>("Stick")!.Value}|{target.GetVariable<SharedFloat>("Trigger")!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        // The event goes to the target machine; the router's own machine raises nothing.
        Assert.Empty(Events);
    }

    /// <summary>
    /// The expected text lists group, place and mesh name in that order. Each message fills one of
    /// them and leaves the others empty. A place mark for all and AllPlaceTo share the group field
    /// and its event.
    /// </summary>
    [Theory]
    [InlineData("RecievePlaceMark:all", "G||", "EventRecieveGroupName")]
    [InlineData("RecievePlaceMark:single", "||", "")]
    [InlineData("AllPlaceTo", "hall||", "EventRecieveGroupName")]
    [InlineData("SelfPlaceTo", "|seat|", "EventRecievePlaceaName")]
    [InlineData("TelePortToMesh", "||floor", "EventRecievePlaceMeshName")]
    public void EventPlayerPlaceChange_takes_each_name_and_ignores_single_place_marks(string message, string values, string events)
    {
        var action = new EventPlayerPlaceChange();
        Run(action);

        // The part after the colon is not in the message name; it picks the kind put into the
        // data.
        switch (message)
        {
            case "RecievePlaceMark:all": Post(WsMessageType.RecievePlaceMark, new WsPlaceMarkList { kind = WsPlaycePortKind.all, gname = "G" }); break;
            case "RecievePlaceMark:single": Post(WsMessageType.RecievePlaceMark, new WsPlaceMarkList { kind = WsPlaycePortKind.single, gname = "G" }); break;
            case "AllPlaceTo": Post(VrDispMessageType.AllPlaceTo, "hall"); break;
            case "SelfPlaceTo": Post(VrDispMessageType.SelfPlaceTo, "seat"); break;
            case "TelePortToMesh": Post(VrDispMessageType.TelePortToMesh, "floor"); break;
        }

        Assert.Equal(values, $"{action.RecievedGroupName.Value}|{action.RecievedPlaceName.Value}|{action.RecievePlaceMeshName.Value}");
        Assert.Equal(events, string.Join(' ', Events));
    }

    /// <summary>
    /// With ByPass the action reports ready on entering and a later disconnect changes nothing.
    /// Without global state it starts as not ready and ignores even RoomConnected. Otherwise it
    /// takes the start value silently and raises an event when a message changes it.
    /// </summary>
    [Theory]
    // ByPass, global state, its WsAvatarIsReady, message → ready on entering, events on entering, ready after, events after
    [InlineData(true, true, false, "RoomDisConnected", true, "ChangeReady", true, "ChangeReady")]
    [InlineData(false, false, true, "RoomConnected", false, "", false, "")]
    [InlineData(false, true, true, "RoomDisConnected", true, "", false, "ChangeUnReady")]
    [InlineData(false, true, false, "RoomConnected", false, "", true, "ChangeReady")]
    public void EventRoomConnectionChange_follows_the_room_unless_bypassed(bool byPass, bool withState, bool ready, string message, bool onEnter, string enterEvents, bool after, string events)
    {
        if (withState) NewStaticThings().WsAvatarIsReady = ready;
        var action = new EventRoomConnectionChange { ByPass = new SharedBool { Value = byPass } };
        Run(action);
        Assert.Equal(onEnter, action.IsRoomConnectReady.Value);
        Assert.Equal(enterEvents, string.Join(' ', Events));

        Post(message, null);

        Assert.Equal(after, action.IsRoomConnectReady.Value);
        // Events still holds what was raised on entering, so the single ChangeReady of the first
        // case is the early one, not a second.
        Assert.Equal(events, string.Join(' ', Events));
    }

    /// <summary>
    /// The first message repeats the start value true and still raises PointTrue, so unlike the
    /// admin listener this one does not compare with what it holds.
    /// </summary>
    [Fact]
    public void EventSelectorPointerStatusChange_starts_from_the_global_state_and_raises_on_every_message()
    {
        NewStaticThings().SelectorEnabled = true;
        var action = new EventSelectorPointerStatusChange();
        Run(action);
        Assert.True(action.PointEnabled.Value);

        Post(VrDispMessageType.SelectorPointerStatusChange, true);
        Post(VrDispMessageType.SelectorPointerStatusChange, false);

        Assert.False(action.PointEnabled.Value);
        Assert.Equal("PointTrue PointFalse", string.Join(' ', Events));
    }

    [Fact]
    public void EventTeleportStatusChange_and_EventVRSystemMenuChange_raise_by_the_flag()
    {
        // Both actions report into the same Events list, so the expected text also checks that
        // each message reaches the right listener, in the order posted.
        Run(new EventTeleportStatusChange());
        Run(new EventVRSystemMenuChange());

        Post(VrDispMessageType.TeleporterStatusChange, false);
        Post(VrDispMessageType.TeleporterStatusChange, true);
        Post(VrDispMessageType.SystemMenuEvent, true);
        Post(VrDispMessageType.SceneMenuEnable, false);
        Post(VrDispMessageType.SceneMenuEnable, true);
        Post(VrDispMessageType.SystemMenuEvent, false);

        Assert.Equal("PointFalse PointTrue SystemMenuOn SceneMenuOff SceneMenuOn SystemMenuOff", string.Join(' ', Events));
    }

    /// <summary>
    /// Data that is no live scene object counts as pointing at nothing: the variable ends up empty,
    /// but the event is still raised.
    /// </summary>
    [Theory]
    [InlineData("cube", "cube", "PointEvent")]
    [InlineData("text", "", "PointEvent")]
    [InlineData("destroyed", "", "PointEvent")]
    public void EventVRLaserChange_takes_the_pointed_object_or_none(string data, string pointed, string events)
    {
        var cube = new SceneObject("cube");
        var gone = new SceneObject("gone");
        // Destroyed at once, before the post. The C# reference itself is not null, so the action
        // has to notice that the object is gone.
        EngineObject.DestroyImmediate(gone);
        var action = new EventVRLaserChange { PointEventType = VRPointObjEventType.VRPointExit };
        Run(action);

        Post(VRPointObjEventType.VRPointExit, data switch { "cube" => cube, "destroyed" => gone, _ => "x" });

        Assert.Equal(pointed, (action.PointedObj.Value as SceneObject)?.name ?? "");
        Assert.Equal(events, string.Join(' ', Events));
    }

    /// <summary>
    /// The pointed object is stored in each case, even when no event follows. With nothing to
    /// compare, only a message without an object matches: the text raises the event and the cube
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("cube", "cube", "cube", "PointEvent")]
    [InlineData("cube", "other", "other", "")]
    [InlineData("", "text", "", "PointEvent")]
    [InlineData("", "cube", "cube", "")]
    public void EventVRPointObj_raises_only_for_the_compared_object(string compare, string data, string pointed, string events)
    {
        var objects = new Dictionary<string, SceneObject> { ["cube"] = new("cube"), ["other"] = new("other") };
        var action = new EventVRPointObj
        {
            PointEventType = VRPointObjEventType.VRPointClick,
            ComparePointObj = new SharedObject { Value = compare.Length > 0 ? objects[compare] : null },
        };
        Run(action);

        // The name "text" is not in the dictionary, so it posts a plain string in place of an
        // object.
        Post(VRPointObjEventType.VRPointClick, objects.TryGetValue(data, out var o) ? o : "x");

        Assert.Equal(pointed, (action.PointedObj.Value as SceneObject)?.name ?? "");
        Assert.Equal(events, string.Join(' ', Events));
    }

    /// <summary>
    /// Two messages are posted, so with a target the event arrives twice, also when the first
    /// carries a text. The second always carries the cube, which is what the variable holds at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(true, "cube", "Routed")]
    [InlineData(true, "text", "Routed")]
    [InlineData(false, "cube", "")]
    public void EventVRLaserChangeRouter_writes_the_object_variable_of_the_target_then_sends_its_event(bool withTarget, string data, string routed)
    {
        var got = new List<string>();
        var target = Target("Door", got, new SharedObject { Name = "Pointed", Value = new SceneObject("old") });
        var cube = new SceneObject("cube");
        var action = new EventVRLaserChangeRouter
        {
            PointEventType = VRPointObjEventType.VRPointEnter,
            MessageObject = new SharedObject { Value = withTarget ? target.sceneObject : null },
            MachineValName = Text("Pointed"), MachineEventName = Text("Routed"),
        };
        Run(action);

        Post(VRPointObjEventType.VRPointEnter, data == "cube" ? cube : "x");
        Post(VRPointObjEventType.VRPointEnter, cube);

        Assert.Equal(withTarget ? routed + " " + routed : "", string.Join(' ', got));
        // Without a target the variable must keep the object it was built with.
        Assert.Equal(withTarget ? "cube" : "old", (target.GetVariable<SharedObject>("Pointed")!.Value as SceneObject)!.name);
        // One warning for two posts: the missing target is reported once, not per message.
        Assert.Equal(withTarget ? 0 : 1, Log.Texts(LogType.Warning).Count(t => t.Contains("MessageObject holds no object", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Holds names, not actions, so that each test case can build a fresh action through Sample.
    /// </summary>
    public static TheoryData<string> Listeners => new()
    {
        nameof(EventAdminChange), nameof(EventSelectorPointerStatusChange), nameof(EventTeleportStatusChange),
        nameof(EventVRSystemMenuChange), nameof(EventVRLaserChange), nameof(EventVRPointObj), nameof(EventPlayerPlaceChange),
        nameof(EventCustomVRInput), nameof(EventRoomConnectionChange), nameof(EventSelectAvatarWsid),
    };

    /// <summary>
    /// The last arm takes any name not listed above it, so a listener added to Listeners needs its
    /// own arm here or its cases would run EventSelectAvatarWsid instead.
    /// </summary>
    static (StateAction Action, string Message, object? Data) Sample(string name) => name switch
    {
        nameof(EventAdminChange) => (new EventAdminChange(), "SetAdmin", false),
        nameof(EventSelectorPointerStatusChange) => (new EventSelectorPointerStatusChange(), "SelectorPointerStatusChange", true),
        nameof(EventTeleportStatusChange) => (new EventTeleportStatusChange(), "TeleporterStatusChange", true),
        nameof(EventVRSystemMenuChange) => (new EventVRSystemMenuChange(), "SystemMenuEvent", true),
        nameof(EventVRLaserChange) => (new EventVRLaserChange { PointEventType = VRPointObjEventType.VRPointClick }, "VRPointClick", null),
        nameof(EventVRPointObj) => (new EventVRPointObj { PointEventType = VRPointObjEventType.VRPointClick }, "VRPointClick", null),
        nameof(EventPlayerPlaceChange) => (new EventPlayerPlaceChange(), "SelfPlaceTo", "p"),
        nameof(EventCustomVRInput) => (new EventCustomVRInput { InputType = CommonVREventType.VRRaw_B_ButtonClick }, "VRRaw_B_ButtonClick", null),
        nameof(EventRoomConnectionChange) => (new EventRoomConnectionChange(), "RoomConnected", null),
        _ => (new EventSelectAvatarWsid(), "SelectAvatarWsid", "id-7"),
    };

    /// <summary>
    /// EventSelectAvatarWsid hears a message posted right after entering; the other listeners hear
    /// it from the next tick on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Listeners))]
    public void A_delay_0_post_before_the_next_tick_is_missed_except_by_EventSelectAvatarWsid(string name)
    {
        NewStaticThings();
        var (action, message, data) = Sample(name);
        // No settling step here, because the test needs the moment between entering and the next
        // tick.
        Run(action, settle: false);

        Post(message, data);
        // Noted before the step, since the second post fills Events for all listeners.
        bool early = Events.Count > 0;
        Host.Step();
        Post(message, data);

        Assert.Equal(name == nameof(EventSelectAvatarWsid), early);
        Assert.NotEmpty(Events);
    }

    /// <summary>
    /// Guards against a registration that takes effect after its state has been left and then stays
    /// for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(Listeners))]
    public void A_state_left_in_the_frame_it_was_entered_hears_nothing_afterwards(string name)
    {
        NewStaticThings();
        var (action, message, data) = Sample(name);
        var events = NameEvents(action);
        // Built by hand because the test needs a way out: "Leave" moves the machine to a state
        // without actions. The action's own event names are declared as well.
        var machine = new StateMachineBuilder("M").Event([.. events, "Leave"])
            .State("S", s => s.Do(action).On("Leave", "Quiet")).State("Quiet").AddTo(new SceneObject("Holder"));
        machine.EventRaised += (_, e) => Events.Add(e);
        Host.Step();
        machine.SendEvent("Leave");
        Host.Step(2);
        // Entering and leaving may have raised events of their own, and only those after this
        // point count.
        Events.Clear();

        Post(message, data);

        Assert.Empty(Events);
        // The count shows that the registration itself is gone, not just that the action kept
        // quiet.
        Assert.Equal(0, MessageDispatcher.ListenerCount(message));
    }

    /// <summary>
    /// The data is a text or a number where a flag is due, and a number where a name is due. Two
    /// posts give one warning, which must hold both the action's name and the word "ignored".
    /// </summary>
    [Theory]
    [InlineData(nameof(EventAdminChange), "SetAdmin", "yes")]
    [InlineData(nameof(EventSelectorPointerStatusChange), "SelectorPointerStatusChange", 1)]
    [InlineData(nameof(EventPlayerPlaceChange), "SelfPlaceTo", 3)]
    public void Data_of_another_kind_is_ignored_with_one_warning_per_action(string name, string message, object data)
    {
        NewStaticThings();
        var (action, _, _) = Sample(name);
        Run(action);

        Post(message, data);
        Post(message, data);

        Assert.Empty(Events);
        Assert.Single(Log.Texts(LogType.Warning), t => t.Contains(name, StringComparison.Ordinal) && t.Contains("ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both fields refer to the machine variable "Who" by name and the shared flag. The listener
    /// writes the id there and raises "Picked", which leads to state T, whose action logs the
    /// variable. The id in the log proves that it was stored by the time T read it.
    /// </summary>
    [Fact]
    public void Listener_fields_can_name_machine_variables_that_the_machine_s_other_actions_see()
    {
        NewStaticThings();
        var machine = new StateMachineBuilder("M").String("Who").Event("Picked", "Shown")
            .State("S", s => s.Do(new EventSelectAvatarWsid { SelectId = new SharedString { Name = "Who", IsShared = true }, EventSelectId = "Picked" })
                .On("Picked", "T"))
            .State("T", s => s.Do(new LogMessage { Text = new SharedString { Name = "Who", IsShared = true } }))
            .AddTo(new SceneObject("Holder"));
        Host.Step();

        Post(VrDispMessageType.SelectAvatarWsid, "member-3");

        Assert.Equal("T", machine.ActiveStateName);
        Assert.Equal("member-3", machine.GetVariable<SharedString>("Who")!.Value);
        Assert.Contains("member-3", Log.Texts(LogType.Log));
    }
}
