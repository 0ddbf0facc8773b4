/*
 * Sets controller state on a simulated headset and checks which input messages come out in each
 * frame. StartNeo installs the headset, the rigs and the input front and runs one frame; after
 * that a test changes Right, Left or the headset, and Frame steps once and returns what was
 * posted. Lists are compared whole, so both the order and the absence of extra messages count.
 * Controller state and the current runtime are reached through static members of HeadsetRuntime,
 * so a test sets its controls only after the start-up.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Platform.Headset;

namespace NorvexVR.Tests.Rig;

public class ControllerInputTests : RigTest
{
    readonly SimulatedHeadset headset = new();
    /// <summary>
    /// Null until StartNeo or the test itself creates it. A beforeStart callback may use it, since
    /// it runs after the assignment.
    /// </summary>
    CommonVREventController front = null!;

    static ControllerState Right => HeadsetRuntime.Right;
    static ControllerState Left => HeadsetRuntime.Left;

    /// <summary>A PICO Neo rig with its actions and the input front, started.</summary>
    List<(string name, object? data)> StartNeo(Action? beforeStart = null, int rig = 2)
    {
        HeadsetRuntime.Current = headset;
        AddActors();
        RigOf(2).MainVRROOT!.sceneObject.AddComponent<InputActionManager>();
        front = new SceneObject("front").AddComponent<CommonVREventController>();
        // Rig 2 is the default; any other index swaps the current device before the first frame,
        // so that the front starts with that one.
        if (rig != 2) Actors.nowDevice = Actors.actors[rig];
        // Runs after the front exists but before its first frame, the last chance to set what
        // start-up reads, such as IsmountEnabled.
        beforeStart?.Invoke();
        WatchInput();
        Host.Step();
        // Hands over the start-up messages and empties the record, so the next Frame holds only
        // its own.
        return Take();
    }

    List<(string name, object? data)> Frame()
    {
        Host.Step();
        return Take();
    }

    /// <summary>
    /// Builds an expected message. Without data the payload is true, as button messages carry it;
    /// axis messages pass their value.
    /// </summary>
    static (string, object?) M(CommonVREventType t, object? data = null) => (t.ToString(), data ?? true);

    [Fact]
    public void Trigger_press_and_release_give_down_axis_then_commit_and_raw()
    {
        StartNeo();
        Right.trigger = 1f;
        Assert.Equal([M(CommonVREventType.VR_RightTriggerDown), M(CommonVREventType.VR_RightTriggerAxis, 1f)], Frame());
        // A drop from 1 to 0.3 already counts as a release, although the trigger is not at rest:
        // commit and raw are sent, and the axis goes on because the value is not zero.
        Right.trigger = 0.3f;
        Assert.Equal([M(CommonVREventType.VRCommitButtonClick), M(CommonVREventType.VRRaw_RightTrigger), M(CommonVREventType.VR_RightTriggerAxis, 0.3f)], Frame());
        // The release has been reported and a zero axis is not sent, so this frame is silent.
        Right.trigger = 0f;
        Assert.Empty(Frame());
        Left.trigger = 1f;
        Frame();
        // Falling straight to zero gives the release pair without an axis. The commit message is
        // the same for both hands; only the raw one tells the side.
        Left.trigger = 0f;
        Assert.Equal([M(CommonVREventType.VRCommitButtonClick), M(CommonVREventType.VRRaw_LeftTrigger)], Frame());
    }

    [Fact]
    public void A_light_trigger_sends_only_its_value()
    {
        StartNeo();
        // 0.05 is too light for a press, yet the axis is posted in each frame while it is above
        // zero, even when unchanged.
        Right.trigger = 0.05f;
        Assert.Equal([M(CommonVREventType.VR_RightTriggerAxis, 0.05f)], Frame());
        Assert.Equal([M(CommonVREventType.VR_RightTriggerAxis, 0.05f)], Frame());
        Assert.Equal(0.05f, front.GetVR_RightTriggerAxis());
    }

    /// <summary>
    /// Each row holds a control name for Hold, the messages on press and those on release. Menu and
    /// stick clicks have an empty press list because they report only on release, and both menu
    /// buttons share one message.
    /// </summary>
    public static TheoryData<string, CommonVREventType[], CommonVREventType[]> Buttons => new()
    {
        { "A", [CommonVREventType.VRRaw_A_ButtonDown], [CommonVREventType.VRRaw_A_ButtonUp] },
        { "B", [CommonVREventType.VRRaw_B_ButtonDown], [CommonVREventType.VRRaw_B_ButtonClick] },
        { "X", [CommonVREventType.VRRaw_X_ButtonDown], [CommonVREventType.VRRaw_X_ButtonClick] },
        { "Y", [CommonVREventType.VRRaw_Y_ButtonDown], [CommonVREventType.VRRaw_Y_ButtonClick] },
        { "RMenu", [], [CommonVREventType.VRRaw_Start_ButtonClick] },
        { "LMenu", [], [CommonVREventType.VRRaw_Start_ButtonClick] },
        { "RStick", [], [CommonVREventType.VR_Right_StickClick] },
        { "LStick", [], [CommonVREventType.VR_Left_StickClick] },
        { "RGrip", [CommonVREventType.VR_Right_GrabDown], [CommonVREventType.VR_Right_GrabUp] },
        { "LGrip", [CommonVREventType.VR_Left_GrabDown], [CommonVREventType.VR_Left_GrabUp] },
    };

    /// <summary>
    /// Maps a row's name to controller state. An unknown name changes nothing and raises no error,
    /// so a new row in Buttons needs a case here.
    /// </summary>
    static void Hold(string control, bool down)
    {
        switch (control)
        {
            case "A": Right.primaryButton = down; break;
            case "B": Right.secondaryButton = down; break;
            case "X": Left.primaryButton = down; break;
            case "Y": Left.secondaryButton = down; break;
            case "RMenu": Right.menu = down; break;
            case "LMenu": Left.menu = down; break;
            case "RStick": Right.thumbstickClick = down; break;
            case "LStick": Left.thumbstickClick = down; break;
            case "RGrip": Right.grip = down ? 1f : 0f; break;
            case "LGrip": Left.grip = down ? 1f : 0f; break;
        }
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Buttons_send_their_press_and_release_messages(string control, CommonVREventType[] pressed, CommonVREventType[] released)
    {
        StartNeo();
        Hold(control, true);
        Assert.Equal(pressed.Select(t => M(t)), Frame());
        if (control == "RGrip") Assert.Equal((1, 0), (front.GetrightGranStatus(), front.GetleftGrabStatus()));
        if (control == "LGrip") Assert.Equal((0, 1), (front.GetrightGranStatus(), front.GetleftGrabStatus()));
        // Holding the control is silent: messages come from changes between frames, not from the
        // state itself.
        Assert.Empty(Frame());
        Hold(control, false);
        Assert.Equal(released.Select(t => M(t)), Frame());
        Assert.Equal((0, 0), (front.GetrightGranStatus(), front.GetleftGrabStatus()));
        // Button messages name the device adapter as sender, whereas the mount messages further
        // down come from the front.
        Assert.All(Posted, p => Assert.IsType<PicoNeoVREventController>(p.sender));
    }

    [Fact]
    public void A_stick_gesture_sends_one_direction_axis_every_frame_and_a_release_at_rest()
    {
        StartNeo();
        // At (0.5, 0.5) neither axis dominates, so only the axis value is sent and the gesture's
        // direction is still open.
        Left.thumbstick = new Vector2(0.5f, 0.5f);
        Assert.Equal([M(CommonVREventType.VR_LefStickAxis, new Vector2(0.5f, 0.5f))], Frame());
        Assert.Equal([M(CommonVREventType.VR_LefStickAxis, new Vector2(0.5f, 0.5f))], Frame());
        Left.thumbstick = new Vector2(0.1f, 0.9f);
        Assert.Equal([M(CommonVREventType.VR_LUp), M(CommonVREventType.VR_LefStickAxis, new Vector2(0.1f, 0.9f))], Frame());
        // This would be a right push, but the gesture has already given its one direction, up. A
        // new one needs a return to zero first.
        Left.thumbstick = new Vector2(0.9f, 0.1f);
        Assert.Equal([M(CommonVREventType.VR_LefStickAxis, new Vector2(0.9f, 0.1f))], Frame());
        // Exact zero ends the gesture: a last zero axis, then the release, then silence.
        Left.thumbstick = Vector2.zero;
        Assert.Equal([M(CommonVREventType.VR_LefStickAxis, Vector2.zero), M(CommonVREventType.VR_LRelease)], Frame());
        Assert.Empty(Frame());
        Right.thumbstick = new Vector2(-0.7f, 0f);
        Assert.Equal([M(CommonVREventType.VR_RLeft), M(CommonVREventType.VR_RightStickAxis, new Vector2(-0.7f, 0f))], Frame());
    }

    /// <summary>
    /// A direction needs one axis beyond 0.6 and the other below 0.4: (0.39, 0.61) is up, while
    /// (0.4, 0.7) fails on its x. Null means that only the axis message is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.61f, CommonVREventType.VR_RDown)]
    [InlineData(0.39f, 0.61f, CommonVREventType.VR_RUp)]
    [InlineData(0.61f, 0.39f, CommonVREventType.VR_RRight)]
    [InlineData(0.4f, 0.7f, null)]
    [InlineData(0.59f, 0f, null)]
    [InlineData(0.6f, 0f, CommonVREventType.VR_RRight)] // 0.6f is a little above 0.6 in double precision
    public void Direction_zones_are_strict(float x, float y, CommonVREventType? expected)
    {
        StartNeo();
        Right.thumbstick = new Vector2(x, y);
        var names = Frame().Select(m => m.name).ToList();
        Assert.Equal(expected is null ? ["VR_RightStickAxis"] : [expected.ToString()!, "VR_RightStickAxis"], names);
    }

    [Fact]
    public void A_stick_resting_slightly_off_centre_never_releases()
    {
        StartNeo();
        Left.thumbstick = new Vector2(0.8f, 0f);
        Frame();
        // The release needs exactly zero, so 0.001 keeps the gesture open and the axis message
        // repeats in all five frames.
        Left.thumbstick = new Vector2(0.001f, 0f);
        for (int i = 0; i < 5; i++)
            Assert.Equal([M(CommonVREventType.VR_LefStickAxis, new Vector2(0.001f, 0f))], Frame());
    }

    /// <summary>
    /// Columns: worn, mount gate open, expected ismounted, expected sensor state, start-up
    /// messages. In the last row the headset is off the head but the gate is closed: the sensor
    /// state still becomes 1, while ismounted stays 2 and nothing is posted.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2, 0, new string[0])]
    [InlineData(false, true, 1, 1, new[] { "HMDUnmounted" })]
    [InlineData(false, false, 2, 1, new string[0])]
    public void The_neo_checks_the_wear_sensor_once_at_start(bool worn, bool enabled, int mounted, int sensor, string[] messages)
    {
        headset.Worn = worn;
        var atStart = StartNeo(() => front.IsmountEnabled = enabled);
        Assert.Equal(messages, atStart.Select(m => m.name));
        Assert.Equal((mounted, sensor), (front.ismounted, front.nowneo2state));
        // Flipping the sensor after the start must go unnoticed, since this device reads it once.
        headset.Worn = !worn;
        Assert.Empty(Frame());
        Assert.True(headset.ProximityInitialised);
    }

    [Fact]
    public void The_g2_checks_the_wear_sensor_every_frame_and_maps_no_buttons()
    {
        // Rig 4 is the G2. It polls the sensor in each frame but posts only on a change, so the
        // second unworn frame is empty, and the pressed trigger reaches neither the messages nor
        // the getter.
        StartNeo(rig: 4);
        headset.Worn = false;
        Right.trigger = 1f;
        Assert.Equal([M(CommonVREventType.HMDUnmounted)], Frame());
        Assert.Equal(1, front.ismounted);
        Assert.Empty(Frame());
        headset.Worn = true;
        Assert.Equal([M(CommonVREventType.HMDMounted)], Frame());
        Assert.Equal(0f, front.GetVR_RightTriggerAxis());
    }

    [Fact]
    public void Vibration_drives_the_asked_controllers_for_whole_milliseconds()
    {
        StartNeo();
        Haptics.ClearRecorded();
        // "All" drives 0 then 1, right drives 1, left drives 0, and the undefined value 7 drives
        // none, which gives 0, 1, 1, 0. The duration of 0.1239 s is 123.9 ms, cut to 123 and so
        // recorded as 0.123.
        foreach (var hand in new[] { HandModelType.HandModelAll, HandModelType.HandModelRight, HandModelType.HandModelLeft, (HandModelType)7 })
            MessageDispatcher.Post("ControllerVibration", null, new Vibrationinfo { hand = hand, amplitude = 0.7f, lasttime = 0.1239f });
        Assert.Equal([0, 1, 1, 0], Haptics.Recorded.Select(h => h.device));
        Assert.All(Haptics.Recorded, h => Assert.Equal((0.7f, 0.123f), (h.amplitude, h.duration)));
        MessageDispatcher.Post("VRrecenter", null, true);
        Assert.Equal(1, headset.ResetCount);
    }

    [Fact]
    public void The_keyboard_keeps_its_handle_and_is_hidden_every_frame()
    {
        StartNeo();
        Assert.NotNull(front.m_keyboard);
        // Read after start-up, which may already have hidden the keyboard; the two frames below
        // must add exactly two, with still a single opening.
        int hidden = headset.HiddenKeyboards;
        Frame();
        Frame();
        Assert.Equal((1, hidden + 2), (headset.OpenKeyboards, headset.HiddenKeyboards));
    }

    [Fact]
    public void A_device_without_an_adapter_sends_nothing_and_reports_defaults()
    {
        AddActors();
        front = new SceneObject("front").AddComponent<CommonVREventController>();
        WatchInput();
        // Without an adapter the right trigger getter falls back to this value, so it returns 0.4
        // even though the controller's trigger is at 1.
        front.mouseTrigger = 0.4f;
        Right.trigger = 1f;
        Right.thumbstick = new Vector2(1f, 0f);
        Host.Step(3);
        Assert.Empty(Posted);
        Assert.Equal((0.4f, 0f, 0f, 0f), (front.GetVR_RightTriggerAxis(), front.GetVR_LeftTriggerAxis(), front.GetVR_RightGrabAxis(), front.GetVR_LeftGrabAxis()));
        Assert.Equal(Vector2.zero, front.Get_VR_RightStickAxis());
    }

    [Fact]
    public void The_simulated_headset_plays_the_controllers_from_keyboard_and_mouse()
    {
        StartNeo();
        // The left mouse button plays the right trigger, E the A button and W a left stick pushed
        // fully up.
        Keys.PressMouse(0);
        Keys.Press(KeyCode.E);
        Keys.Press(KeyCode.W);
        Assert.Equal([M(CommonVREventType.VRRaw_A_ButtonDown), M(CommonVREventType.VR_RightTriggerDown),
            M(CommonVREventType.VR_LUp), M(CommonVREventType.VR_LefStickAxis, new Vector2(0f, 1f)), M(CommonVREventType.VR_RightTriggerAxis, 1f)], Frame());
        // E and W stay down: A is not reported again and up is not repeated, but the stick axis
        // still is.
        Keys.ReleaseMouse(0);
        Assert.Equal(["VRCommitButtonClick", "VRRaw_RightTrigger", "VR_LefStickAxis"], Frame().Select(m => m.name));
    }

    [Fact]
    public void Mount_calls_follow_the_gate_and_reach_the_own_avatar_frame()
    {
        StartNeo();
        front.HMDUnmounted();
        Assert.Equal(1, OwnAvatar.Sources.ismounted);
        // With the gate closed, HMDMounted neither changes the avatar's value, which stays 1, nor
        // posts, so only two messages are left at the end.
        front.IsmountEnabled = false;
        front.HMDMounted();
        Assert.Equal(1, OwnAvatar.Sources.ismounted);
        front.IsmountEnabled = true;
        front.HMDMounted();
        front.lpose = 3;
        Assert.Equal((2, 3), (OwnAvatar.Sources.ismounted, OwnAvatar.Sources.lpose));
        Assert.Equal(["HMDUnmounted", "HMDMounted"], Take().Select(m => m.name));
        Assert.All(Posted, p => Assert.Same(front, p.sender));
    }
}
