/*
 * Pins down the voice-room glue `GME`: what it keeps in its own fields, in `Things` and in the
 * preferences, and which voice commands it posts. Each test sets the room right and the switches,
 * then calls `GME` directly, posts a dispatcher message, steps the host or commits an operator
 * order. `VoiceTest` supplies the started `Gme` and records the commands in `Posted`, which
 * `Sent()` turns into "name=data" texts. Expected arrays are ordered, so swapping two posts inside
 * `GME` breaks these tests.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Voice;

public sealed class GMETests : VoiceTest
{
    /// <summary>
    /// These have to be compile-time constants because the `InlineData` attributes below
    /// concatenate them; `nameof` keeps them tied to the enum members.
    /// </summary>
    const string MicVol = nameof(VRVoiceModelEventType.VRVoiceSetMicVolEvent);
    const string SpeakVol = nameof(VRVoiceModelEventType.VRVoiceSetSpeakVolEvent);
    const string MicMult = nameof(VRVoiceModelEventType.VRVoiceSetMicMultEvent);
    const string MicTemp = nameof(VRVoiceModelEventType.VRVoiceSetMicMulttempEvent);
    const string SpeakMult = nameof(VRVoiceModelEventType.VRVoiceSetSpeakMultEvent);
    const string SpeakTemp = nameof(VRVoiceModelEventType.VRVoiceSetSpeakMulttempEvent);

    [Fact]
    public void StartsWithTheMicrophoneOffAndBothVolumesAtZero()
    {
        Assert.Same(Gme, GME.I);
        Assert.Equal((false, true, true, true, 0, 0, 200, 20),
            (Gme.isMicon, Gme.isSpeakon, Gme.MicEnabled, Gme.SpeakEnabled, Gme.nowMicVolume, Gme.nowSpeakerVolume, Gme.MaxMicVol, Gme.VoiceRange));
    }

    /// <summary>
    /// A step lands between 10 and `MaxMicVol` (200): 25 - 20 = 5 is raised to 10, and 0 + 5 also
    /// ends at 10. The `int.MaxValue` and `int.MinValue` rows demand a sum that does not wrap: 190
    /// + `int.MaxValue` in 32 bits would turn negative and end at 10 instead of 200.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 200)]
    [InlineData(25, -20, 10)]
    [InlineData(0, 5, 10)]
    [InlineData(100, 20, 120)]
    [InlineData(190, int.MaxValue, 200)]
    [InlineData(10, int.MinValue, 10)]
    public void AMicrophoneStepIsClampedAndPostsTheStep(int from, int step, int expected)
    {
        Things.nowRoomVoiceUpEnabled = true;
        Gme.nowMicVolume = from;

        Gme.SetAddMicVolume(step);

        Assert.Equal(expected, Gme.nowMicVolume);
        // The default of -1 lies outside the volume range, so a preference that was not written
        // cannot pass for a stored value.
        Assert.Equal(expected, Prefs.GetInt("SetMicVolume", -1));
        var (name, sender, data, delay) = Assert.Single(Posted);
        // The command carries the requested step, not the clamped result: from 25 with -20 the
        // volume becomes 10, yet -20 is posted.
        Assert.Equal((MicVol, (object)Gme, (object)step, 0f), (name, sender!, data!, delay));
    }

    /// <summary>
    /// Any one of the three flags is enough. With none of them both calls must leave the volume,
    /// the preference and the command list untouched.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    public void TheMicrophoneStepNeedsTheRightOrAnAdminRole(bool right, bool admin, bool sadmin, bool applied)
    {
        (Things.nowRoomVoiceUpEnabled, Things.isAdmin, Things.sadmin) = (right, admin, sadmin);
        Gme.nowMicVolume = 50;

        Gme.SetAddMicVolume(20);
        Gme.SetMicVolume(90);

        // When allowed, the step gives 50 + 20 = 70 and the direct set then gives 90. One command
        // is expected for the two calls, because only the step posts.
        Assert.Equal(applied ? 90 : 50, Gme.nowMicVolume);
        Assert.Equal(applied ? 1 : 0, Posted.Count);
        Assert.Equal(applied, Prefs.HasKey("SetMicVolume"));
    }

    /// <summary>
    /// The floor here is 0, while a step stops at 10, so 5 stays 5. The two limits must not be
    /// merged into one shared clamp.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(5, 5)]
    [InlineData(250, 200)]
    public void TheDirectMicrophoneVolumeIsClampedToZeroAndTheMaximumAndPostsNothing(int vol, int expected)
    {
        Things.nowRoomVoiceUpEnabled = true;

        Gme.SetMicVolume(vol);

        Assert.Equal(expected, Gme.nowMicVolume);
        Assert.Equal(expected, Prefs.GetInt("SetMicVolume", -1));
        Assert.Empty(Posted);
    }

    [Theory]
    [InlineData(0, -500, 10)]
    [InlineData(195, 20, 200)]
    [InlineData(100, -20, 80)]
    public void ALoudspeakerStepIsClampedWithoutTheRight(int from, int step, int expected)
    {
        // The room right is not set in this test, as the loudspeaker is the member's own matter.
        // `isSpeakon` starts false to show that a volume step also switches the loudspeaker back
        // on.
        Gme.nowSpeakerVolume = from;
        Gme.isSpeakon = false;
        Gme.speaktxt = new SceneObject("speaktxt").AddComponent<Text>();

        Gme.SetAddSpeakerVolume(step);

        Assert.Equal(expected, Gme.nowSpeakerVolume);
        Assert.Equal(expected, Prefs.GetInt("SetSpeakerVolume", -1));
        Assert.True(Gme.isSpeakon);
        // The label shows half the volume, so the 0 to 200 scale reads as 0 to 100: a volume of 80
        // gives "40".
        Assert.Equal((expected / 2).ToString(), Gme.speaktxt.text);
        Assert.Equal([SpeakVol + "=" + step], Sent());
    }

    /// <summary>
    /// `true` means mute, which is allowed without the right; `false` opens the microphone and
    /// posts nothing unless the right is held. The lasting command comes before the momentary one.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { MicMult + "=True", MicTemp + "=True" })]
    [InlineData(true, true, new[] { MicMult + "=True", MicTemp + "=True" })]
    [InlineData(false, true, new[] { MicMult + "=False", MicTemp + "=False" })]
    [InlineData(false, false, new string[0])]
    public void TheMicrophoneSwitchOpensOnlyWithTheRight(bool mul, bool right, string[] expected)
    {
        Things.nowRoomVoiceUpEnabled = right;

        Gme.MultMic(mul);

        Assert.Equal(expected, Sent());
        Assert.All(Posted, p => Assert.Same(Gme, p.Sender));
        // Outside a cloud-render build the scripts keep the flags.
        Assert.False(Gme.isMicon);
        Assert.True(Gme.MicEnabled);
    }

    /// <summary>
    /// `off` picks the message. Muting needs no right, opening does, and with `isMicon` set neither
    /// message posts anything, so a momentary request cannot override a microphone the user has
    /// switched on.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, new string[0])]
    [InlineData(false, true, false, new[] { MicTemp + "=False" })]
    [InlineData(true, false, false, new[] { MicTemp + "=True" })]
    [InlineData(true, false, true, new string[0])]
    [InlineData(false, true, true, new string[0])]
    public void MomentaryRequestsOnlyMoveAMemberWhoseSwitchIsOff(bool off, bool right, bool micon, string[] expected)
    {
        Things.nowRoomVoiceUpEnabled = right;
        Gme.isMicon = micon;

        MessageDispatcher.Post(off ? nameof(VoiceDispMessageType.GmeMicOff) : nameof(VoiceDispMessageType.GmemMicOn), null, null, 0f);

        Assert.Equal(expected, Sent());
    }

    /// <summary>
    /// Granting lifts the momentary mute only if `isMicon` is set, so a member who had the
    /// microphone off stays muted. Withdrawing mutes whatever the switch says.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { GME.SDKSetMICEnabled + "=True" })]
    [InlineData(true, true, new[] { GME.SDKSetMICEnabled + "=True", MicTemp + "=False" })]
    [InlineData(false, false, new[] { GME.SDKSetMICEnabled + "=False", MicTemp + "=True" })]
    [InlineData(false, true, new[] { GME.SDKSetMICEnabled + "=False", MicTemp + "=True" })]
    public void GrantingAndWithdrawingTheRight(bool en, bool micon, string[] expected)
    {
        // Starts from the opposite value, so the later check proves that the message changed the
        // right.
        Things.nowRoomVoiceUpEnabled = !en;
        Gme.isMicon = micon;

        MessageDispatcher.Post(en ? nameof(VoiceDispMessageType.GmeMicEnalbe) : nameof(VoiceDispMessageType.GmeMicDisable), null, null, 0f);

        Assert.Equal(en, Things.nowRoomVoiceUpEnabled);
        Assert.Equal(expected, Sent());
    }

    /// <summary>
    /// On a disconnect the microphone mute is lifted only with both the right and `isMicon`, the
    /// loudspeaker mute with `isSpeakon` alone. The microphone command goes first when both apply.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, new[] { MicTemp + "=False", SpeakTemp + "=False" })]
    [InlineData(true, false, true, new[] { SpeakTemp + "=False" })]
    [InlineData(true, true, false, new[] { MicTemp + "=False" })]
    [InlineData(false, true, true, new[] { SpeakTemp + "=False" })]
    public void LosingTheRoomLeavesNoMomentaryMute(bool right, bool micon, bool speakon, string[] expected)
    {
        (Things.nowRoomVoiceUpEnabled, Gme.isMicon, Gme.isSpeakon) = (right, micon, speakon);

        MessageDispatcher.Post(nameof(VrDispMessageType.RoomDisConnected), null, "room", 0f);

        Assert.Equal(expected, Sent());
    }

    [Fact]
    public void TheLoudspeakerSwitchMutesForTheMomentThenForTheUser()
    {
        Gme.MultSpeaker(true);
        Assert.False(Gme.isSpeakon);
        Gme.MultSpeaker(false);

        Assert.True(Gme.isSpeakon);
        // Here the momentary command precedes the lasting one, the reverse of `MultMic`, and
        // `isSpeakon` flips at once.
        Assert.Equal([SpeakTemp + "=True", SpeakMult + "=True", SpeakTemp + "=False", SpeakMult + "=False"], Sent());
    }

    [Fact]
    public void StartAndLeaveTheVoiceRoom()
    {
        Things.nowRoomGMEappID = "app";
        Things.nowRoomGMEroomID = "r1";
        Things.nowRoomGMEroomExID = "x";
        Things.nowRoomGMEappKey = "k-secret";
        Things.nowRoomGMETxtEnabled = true;

        Gme.ReInitGME();
        MessageDispatcher.Post(nameof(VoiceDispMessageType.ExitVoiceRoom), null, null, 0f);
        // With an empty app id `ReInitGME` must post nothing, which is why two commands, start and
        // exit, are expected after three actions.
        Things.nowRoomGMEappID = "";
        Gme.ReInitGME();

        Assert.Equal(2, Posted.Count);
        var config = Assert.IsType<VRVoiceInitConfig>(Posted[0].Data);
        // The room id is the base id followed by the extra id: "r1" and "x" give "r1x".
        Assert.Equal(("app", "k-secret", "r1x", true, "me"), (config.appid, config.appkey, config.roomid, config.initPTT, config.userid));
        // The text form of the config must leave the app key out, so that printing the config does
        // not reveal it.
        Assert.DoesNotContain("k-secret", config.ToString());
        Assert.Equal((nameof(VRVoiceModelEventType.VRVoiceExitEvent), (object)true), (Posted[1].Name, Posted[1].Data!));
    }

    [Fact]
    public void TheRoomConnectionStartsTheVoiceRoomThroughTheGlue()
    {
        // `InitGME` gets no reference to the glue, yet the command must come from this `Gme`. The
        // room id stays "r" because no extra id was set.
        new NorvexVR.Client.Room.RoomNeighbours().InitGME("a", "r", "k", false);

        var (name, sender, data, _) = Assert.Single(Posted);
        Assert.Equal(nameof(VRVoiceModelEventType.VRVoiceInitEvent), name);
        Assert.Same(Gme, sender);
        Assert.Equal("r", Assert.IsType<VRVoiceInitConfig>(data).roomid);
    }

    [Fact]
    public void TheRangeAndTheExtraRoomRequests()
    {
        MessageDispatcher.Post(nameof(VoiceDispMessageType.SetVRVoiceRange), null, 35, 0f);
        MessageDispatcher.Post(nameof(VoiceDispMessageType.ConnectVoiceExRoom), null, "ex", 0f);

        Assert.Equal(35, Gme.VoiceRange);
        // Both requests are handled without a voice command; the range only changes `VoiceRange`.
        Assert.Empty(Posted);
    }

    /// <summary>
    /// The label is the volume halved with the remainder dropped: 101 gives "50" and 7 gives "3".
    /// </summary>
    [Theory]
    [InlineData(true, 101, "50")]
    [InlineData(false, 7, "3")]
    public void IconsAndLabelsFollowTheState(bool enabled, int volume, string label)
    {
        SceneObject O(string n) => new(n);
        (Gme.micon, Gme.micoff, Gme.UIMicOn, Gme.UIMicOff) = (O("on"), O("off"), O("uion"), O("uioff"));
        (Gme.speakon, Gme.speakoff) = (O("son"), O("soff"));
        Gme.mictxt = O("mictxt").AddComponent<Text>();
        (Gme.MicEnabled, Gme.SpeakEnabled, Gme.nowMicVolume) = (enabled, enabled, volume);

        Gme.Setmikstatus();
        Gme.setspekstatus();

        Assert.Equal(enabled, Things.MicEnabled);
        Assert.Equal((enabled, !enabled, enabled, !enabled), (Gme.micon.activeSelf, Gme.micoff.activeSelf, Gme.UIMicOn.activeSelf, Gme.UIMicOff.activeSelf));
        Assert.Equal((enabled, !enabled), (Gme.speakon.activeSelf, Gme.speakoff.activeSelf));
        Assert.Equal(label, Gme.mictxt.text);
    }

    /// <summary>
    /// A level of 75 fills half the bar and 300 is held at 1. If either `Things.MicEnabled` or
    /// `Gme.MicEnabled` is false the bar reads 1 whatever the level, so both flags must agree
    /// before the level shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, 75, 0.5f)]
    [InlineData(true, false, 75, 1f)]
    [InlineData(false, true, 75, 1f)]
    [InlineData(true, true, 300, 1f)]
    public void TheLevelBarShowsTheMicrophoneLevelWhileTheMicrophoneShows(bool state, bool own, int level, float fill)
    {
        Gme.ImgMicOnValue = new SceneObject("bar").AddComponent<Image>();
        (Things.MicEnabled, Gme.MicEnabled, Things.nowMicVol) = (state, own, level);

        Host.Step();

        Assert.Equal(fill, Gme.ImgMicOnValue.fillAmount, 3);
    }

    [Fact]
    public void ExitPttClearsTheFlag()
    {
        Things.PTTconected = true;
        Gme.ExitPTT();
        Assert.False(Things.PTTconected);
    }

    /// <summary>
    /// The "max" orders send a step of 200, enough to reach the cap from any volume in range.
    /// "micon" and "speakon" carry `False` because the commands speak of muting. "micenable" brings
    /// no momentary command, as `isMicon` is false at the start.
    /// </summary>
    [Theory]
    [InlineData("micbig", MicVol + "=20")]
    [InlineData("micsmall", MicVol + "=-20")]
    [InlineData("micmax", MicVol + "=200")]
    [InlineData("speakbig", SpeakVol + "=20")]
    [InlineData("speaksmall", SpeakVol + "=-20")]
    [InlineData("spemax", SpeakVol + "=200")]
    [InlineData("micon", MicMult + "=False," + MicTemp + "=False")]
    [InlineData("micoff", MicMult + "=True," + MicTemp + "=True")]
    [InlineData("speakon", SpeakTemp + "=False," + SpeakMult + "=False")]
    [InlineData("speakoff", SpeakTemp + "=True," + SpeakMult + "=True")]
    [InlineData("micenable", GME.SDKSetMICEnabled + "=True")]
    [InlineData("micdisable", GME.SDKSetMICEnabled + "=False," + MicTemp + "=True")]
    public void OperatorOrdersReachTheGlue(string order, string expected)
    {
        Things.nowRoomVoiceUpEnabled = true;
        var console = new SceneObject("orders").AddComponent<VROrderController>();
        Host.Step();

        console.DoCommitOrder(order);

        // An attribute row holds one string here, so several commands are joined by commas and
        // split again in posting order.
        Assert.Equal(expected.Split(','), Sent());
    }
}
