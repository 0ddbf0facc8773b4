/*
 * Measures how often the frame sender posts, by stepping a simulated clock and counting what
 * reaches the recorder. A test first sets the user's state, then calls StartSender, then changes
 * state or posts an event and compares the rate before and after. Intervals follow from a rate
 * value in fixed steps of 0.02 s: the normal 2.5 gives 0.05 s, or 20 frames a second. Idle and
 * unmounted users, drawing and the adaptive mode replace that interval.
 */
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Avatars;

/// <summary>The own frame sender on the stepped clock (100 frames a second), with a recorder of GUI id 807.</summary>
public sealed class FrameSenderTests : OwnRigTest
{
    /// <summary>
    /// Frames that went out to the room.
    /// </summary>
    readonly Recorder807 posted;
    readonly ShowFPS fps;
    /// <summary>
    /// Frames fed back to the user's own avatar, which happens in third person and is counted apart
    /// from the posted ones.
    /// </summary>
    readonly SelfFeed self = new();
    OvrAvatarWSSender sender = null!;

    public FrameSenderTests()
    {
        Host.FrameTime = 0.01f;
        // Clears static connection data, such as the probe delay, that an earlier test may have
        // left.
        GameDataManager.Dispose();
        RoomServices.Avatars = self;
        // Created before the recorder, which registers its message id in OnEnable.
        new SceneObject("GUI").AddComponent<GUIFrameWork>();
        posted = new SceneObject("Room").AddComponent<Recorder807>();
        var hub = new SceneObject("GameManager");
        var manager = hub.AddComponent<GameManager>();
        fps = hub.AddComponent<ShowFPS>();
        manager.showFPS = fps;
        Things.WsAvatarIsReady = true;
    }

    /// <summary>
    /// Call it after the test has set its starting state. The one step lets the sender run its
    /// first frame, so later counts begin with a running sender.
    /// </summary>
    void StartSender()
    {
        ClientShell.WireOwnFrames();
        sender = GameManager.instance!.sceneObject.AddComponent<OvrAvatarWSSender>();
        Host.Step(1);
    }

    /// <summary>Frames posted per second over the next <paramref name="seconds"/>.</summary>
    float Rate(double seconds = 2)
    {
        int before = posted.Frames.Count;
        Host.StepSeconds(seconds);
        // The ranges used by the tests allow one frame either way: 19.5 to 20.5 over 2 s is 39 to
        // 41 frames, and 1.75 to 2.25 over 4 s is 7 to 9.
        return (float)((posted.Frames.Count - before) / seconds);
    }

    static void Hmd(CommonVREventType type) => MessageDispatcher.Post(type.ToString(), null, null);

    /// <summary>
    /// The static services are replaced after the base class has finished, so the next test does
    /// not meet this test's recorder or manager.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        RoomServices.Avatars = new RoomAvatars();
        GameDataManager.Dispose();
        GameManager.instance = null;
        GUIFrameWork.Instance = null;
    }

    /// <summary>
    /// The head height tells the frame kinds apart: 1.5 is the tracked pose, 0.8 the neutral one.
    /// </summary>
    [Fact]
    public void A_worn_headset_sends_20_current_frames_a_second_and_taking_it_off_sends_one_neutral_frame_at_once_then_2()
    {
        StartSender();
        Assert.InRange(Rate(), 19.5f, 20.5f);
        Assert.All(posted.Frames, f => Assert.Equal(1.5f, f.cp!.hp.y, 4));

        int before = posted.Frames.Count;
        Sources.Mounted = 1;
        Hmd(CommonVREventType.HMDUnmounted);
        // No step has run since the event, so this frame was sent by the event handler itself and
        // not by the timer.
        Assert.Equal(before + 1, posted.Frames.Count);
        Assert.Equal(0.8f, posted.Frames[^1].cp!.hp.y, 4);
        Assert.False(sender.ismounted);

        // 0.45 s is just short of the 0.5 s interval, which shows that the timer restarted with
        // the immediate frame.
        Host.StepSeconds(0.45);
        Assert.Equal(before + 1, posted.Frames.Count);
        Assert.InRange(Rate(4), 1.75f, 2.25f);
        Assert.All(posted.Frames.Skip(before), f => Assert.Equal((0.8f, 1), (f.cp!.hp.y, f.m)));

        Sources.Mounted = 2;
        Hmd(CommonVREventType.HMDMounted);
        before = posted.Frames.Count;
        Assert.InRange(Rate(), 19.5f, 20.5f);
        Assert.All(posted.Frames.Skip(before), f => Assert.Equal(1.5f, f.cp!.hp.y, 4));
    }

    [Fact]
    public void While_the_room_does_not_list_the_own_avatar_the_pen_is_drawn_every_tick_but_nothing_is_posted()
    {
        Things.WsAvatarIsReady = false;
        StartSender();

        Host.StepSeconds(1);

        Assert.Empty(posted.Frames);
        // One second at 20 ticks, plus the step in StartSender and rounding at the edges.
        Assert.InRange(Sources.PenTicks, 20, 22);
    }

    [Fact]
    public void A_desktop_user_sends_2_a_second_while_idle_and_20_from_the_frame_moving_starts()
    {
        Things.isVRApp = false;
        StartSender();
        Assert.InRange(Rate(4), 1.75f, 2.25f);
        // Moves the clock into the middle of an idle interval, so the frame counted next is caused
        // by the movement and not by the idle timer.
        Host.StepSeconds(0.1);

        int before = posted.Frames.Count;
        Sources.MoveDragging = true;
        Host.Step(1);
        Assert.Equal(before + 1, posted.Frames.Count);
        Assert.True(Things.isfpsmoving);
        Assert.InRange(Rate(), 19.5f, 20.5f);

        Sources.MoveDragging = false;
        // The drag has ended, but a single true mark is enough to keep the user moving.
        Things.movingmarklist.AddRange([false, true]);
        Assert.InRange(Rate(), 19.5f, 20.5f);

        Things.movingmarklist.Clear();
        Host.Step(1);
        Assert.False(Things.isfpsmoving);
        Assert.InRange(Rate(4), 1.75f, 2.25f);
    }

    [Fact]
    public void A_moving_character_controller_counts_as_moving_and_turning_by_drag_only_in_first_person()
    {
        Things.isVRApp = false;
        var body = new SceneObject("Body").AddComponent<CharacterController>();
        Sources.RigController = body;
        StartSender();

        // 0.05 m within one 0.01 s frame is a speed of 5 m/s.
        body.Move(new Vector3(0.05f, 0f, 0f));
        Host.Step(1);
        Assert.True(Things.isfpsmoving);

        body.Move(Vector3.zero);
        Host.Step(1);
        Assert.False(Things.isfpsmoving);

        // The first mark is the one that counts only in first person; the second, used in the test
        // above, is not tied to that here.
        Things.movingmarklist.AddRange([true, false]);
        Host.Step(1);
        Assert.True(Things.isfpsmoving);
        Sources.ThirdPerson = true;
        Host.Step(1);
        Assert.False(Things.isfpsmoving);
    }

    /// <summary>
    /// While moving, the own avatar is fed at each fixed step, 50 a second. After the stop 20 more
    /// steps last 0.4 s, and then 3 s at one per half second give about 6.
    /// </summary>
    [Fact]
    public void A_third_person_user_who_stops_feeds_the_own_avatar_20_more_fixed_steps_then_every_half_second()
    {
        Things.isVRApp = false;
        Sources.ThirdPerson = true;
        Sources.MoveDragging = true;
        StartSender();
        self.Frames.Clear();
        Host.StepSeconds(1);
        Assert.InRange(self.Frames.Count, 49, 51);

        Sources.MoveDragging = false;
        Host.Step(1);
        self.Frames.Clear();
        Host.StepSeconds(0.4);
        Assert.InRange(self.Frames.Count, 20, 21);

        self.Frames.Clear();
        Host.StepSeconds(3);
        Assert.InRange(self.Frames.Count, 5, 7);
    }

    [Fact]
    public void Drawing_sends_33_a_second_and_going_back_restores_the_normal_rate()
    {
        StartSender();

        sender.SetTempFrameSend(sender.drawframe);
        Assert.InRange(Rate(3), 32.6f, 34f);
        // The drawing rate is temporary: the chosen rate value is untouched, which is what lets
        // SetBackFrameSend return to it.
        Assert.Equal(2.5f, sender.nowframesend);

        sender.SetBackFrameSend();
        Assert.InRange(Rate(), 19.5f, 20.5f);
    }

    [Fact]
    public void An_idle_desktop_user_drawing_keeps_33_a_second_until_the_stroke_ends()
    {
        Things.isVRApp = false;
        StartSender();
        Assert.InRange(Rate(4), 1.75f, 2.25f);

        sender.SetTempFrameSend(sender.drawframe);
        // the idle watch and an adaptive probe answer leave the drawing rate alone
        sender.SetFrameSend(0f);
        // Starts drawing again after the switch to the adaptive rate, so that the probe answer
        // below arrives during a stroke.
        sender.SetTempFrameSend(sender.drawframe);
        MessageDispatcher.Post(nameof(VrDispSocketioEvent.GetDelayTime), null, 0.3f);
        Assert.InRange(Rate(3), 32.6f, 34f);

        sender.SetBackFrameSend();
        // One step lets the idle watch notice that the stroke is over and slow the sender down
        // again.
        Host.Step(1);
        Assert.InRange(Rate(4), 1.75f, 2.25f);
    }

    /// <summary>
    /// The rate is 50 divided by the value, as the value counts fixed steps: 5 gives 10 a second
    /// and 3 gives 16.67. Values from 1 up are accepted.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, "10 fps")]
    [InlineData(1f, 50f, "50 fps")]
    [InlineData(3f, 16.6666f, "16.666666 fps")]
    public void An_operator_rate_value_sets_the_rate_and_shows_it_on_the_info_line(float fr, float perSecond, string textEnd)
    {
        StartSender();

        sender.SetFrameSend(fr);

        Assert.InRange(Rate(3), perSecond - 0.5f, perSecond + 0.5f);
        Assert.Equal(fr, sender.nowframesend);
        Assert.EndsWith(textEnd, Assert.Single(Sources.Infos));
    }

    /// <summary>
    /// A refused value leaves the rate as it was and writes no info line. NaN is refused as well;
    /// zero is accepted because it selects the adaptive rate.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.0001f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void Operator_rate_values_below_one_other_than_zero_are_refused(float fr)
    {
        StartSender();

        sender.SetFrameSend(fr);

        Assert.Equal(2.5f, sender.nowframesend);
        Assert.Empty(Sources.Infos);
        Assert.InRange(Rate(), 19.5f, 20.5f);
    }

    /// <summary>
    /// The interval is the larger of delay / 2 and 2 / frame rate, held between 0.02 and 10 s. A
    /// delay of 0.3 at 60 fps gives max(0.15, 0.033) = 0.15; 0.01 at 200 fps gives 0.01, raised to
    /// 0.02. A frame rate of 0 or NaN gives the same result as 60, and a negative or NaN delay
    /// leaves the two-frame minimum.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 60f, 0.15f)]
    [InlineData(30f, 60f, 10f)]
    [InlineData(0.01f, 60f, 0.0333333f)]
    [InlineData(0.3f, 0f, 0.15f)]
    [InlineData(0.001f, 0f, 0.0333333f)]
    [InlineData(0.01f, 200f, 0.02f)]
    [InlineData(0.3f, float.NaN, 0.15f)]
    [InlineData(float.PositiveInfinity, 60f, 10f)]
    [InlineData(float.NaN, 60f, 0.0333333f)]
    [InlineData(-5f, 60f, 0.0333333f)]
    [InlineData(1e30f, 60f, 10f)]
    public void The_adaptive_interval_is_half_the_probe_time_but_at_least_two_frames_within_bounds(float delay, float frameRate, float interval)
    {
        StartSender();
        sender.SetFrameSend(0f);
        // No language table is loaded here, so the info line holds the lookup's fallback text with
        // the key.
        Assert.Equal("Not find language text by group = VRController_Avatar id = OvrAvatarWSSender_0", Assert.Single(Sources.Infos));
        // Set by hand; no step follows before the check, so the counter cannot overwrite it.
        fps.f_Fps = frameRate;

        GameDataManager.socketIOData.delaytime = delay;
        MessageDispatcher.Post(nameof(VrDispSocketioEvent.GetDelayTime), null, delay);

        Assert.Equal(interval, sender.sendtime, 5);
    }

    [Fact]
    public void A_probe_answer_changes_nothing_unless_the_rate_is_adaptive_and_the_headset_worn()
    {
        StartSender();
        GameDataManager.socketIOData.delaytime = 0.3f;
        MessageDispatcher.Post(nameof(VrDispSocketioEvent.GetDelayTime), null, 0.3f);
        // The rate is still fixed at 2.5, so the interval remains 2.5 x 0.02 = 0.05 s.
        Assert.Equal(0.05f, sender.sendtime, 5);

        sender.SetFrameSend(0f);
        Hmd(CommonVREventType.HMDUnmounted);
        MessageDispatcher.Post(nameof(VrDispSocketioEvent.GetDelayTime), null, 0.3f);
        Assert.Equal(0.5f, sender.sendtime, 5);

        Hmd(CommonVREventType.HMDMounted);
        // Putting the headset on applies the probe time already known, without a new answer: 0.3 /
        // 2 = 0.15 s, or about 6.7 frames a second.
        Assert.Equal(0.15f, sender.sendtime, 5);
        Assert.InRange(Rate(3), 6.3f, 7f);
    }

    /// <summary>Takes GUI id 807 as the room link does.</summary>
    sealed class Recorder807 : MsgHandler
    {
        public readonly List<WsAvatarFrameJian> Frames = [];

        protected override void OnEnable() => InitMsg([(int)MsgEnum_SocketIO.SendWsAvatar]);

        public override void HandleMsg(int msgId, object data)
        {
            // Other payloads under the same id are passed over.
            if (data is OneParamMsg { data1: WsAvatarFrameJian frame })
                Frames.Add(frame);
        }
    }

    sealed class SelfFeed : RoomAvatars
    {
        public readonly List<WsAvatarFrameJian> Frames = [];

        public override void RecieveWsAvatar(WsAvatarFrameJian frame) => Frames.Add(frame);
    }
}
