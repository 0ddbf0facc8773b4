/*
 * Checks the voice part of the facade. Commands are table-driven: each row of Rows is called once
 * and must produce exactly one recorded post. In the other direction, posted voice messages must
 * come out as script events, or fail with a logged cast error when their data has the wrong type.
 * Volume steps and state queries run against a real GME component, and the listener count of
 * QBGMEVoice is checked on a module of its own.
 */
using NorvexVR.Engine;
using QuenbySDK;
using QuenbySDK.Enume;

namespace NorvexVR.Tests.Sdk;

public sealed class VoiceModuleTests : SdkTest
{
    /// <summary>
    /// These are the messages the module attaches to, used to check that all nine come and go
    /// together.
    /// </summary>
    static readonly string[] Listened =
    [
        nameof(VRVoiceModelEventType.VRVoiceInitEvent), nameof(VrDispMessageType.GMEconnected), nameof(VrDispMessageType.GMEdisconnected),
        nameof(VRVoiceModelEventType.VRVoiceExitEvent), nameof(VRVoiceModelEventType.VRVoiceSetMicVolEvent),
        nameof(VRVoiceModelEventType.VRVoiceSetSpeakVolEvent), nameof(VRVoiceModelEventType.VRVoiceSetMicMulttempEvent),
        nameof(VrDispMessageType.AvatarSpeakStatusChange), "AgoraShareFaild",
    ];

    /// <summary>
    /// Recorded together, so a command that also sent one of the other messages would fail the
    /// single-post check.
    /// </summary>
    static readonly string[] Outgoing =
    [
        nameof(VrDispMessageType.CommitOrder), nameof(VoiceDispMessageType.ConnectVoiceExRoom), nameof(VoiceDispMessageType.ExitVoiceRoom),
        nameof(VoiceDispMessageType.SetVRVoiceRange), "ForbidenAgoraVoiceSilence", "disableScreenShare", "disableCameraShare",
        "SetVoiceConversionMsg", "SetVoiceBeautifierMsg", "MicEnablefromAvatarIDlist", "MicDisablefromAvatarIDlist", "VRResetVoice",
    ];

    /// <summary>
    /// Each row holds a label, the call, and the expected message name, data and delay. A flag may
    /// select the text ("micon" or "micoff"), select the message name (the two avatar list
    /// messages), or travel as the data itself. Enum presets are expected as plain integers. In the
    /// "reset" row 2.5 is the data and the delay stays 0, and null arguments are posted rather than
    /// skipped.
    /// </summary>
    public static TheoryData<string, Action<VEVuzezo>, string, object?, float> Rows()
    {
        // The same list serves as argument and as expected data.
        List<string> ids = ["a", "b"];
        return new()
        {
            { "mic on", f => f.SetVoiceMicrophoneOn(true, 0.5f), nameof(VrDispMessageType.CommitOrder), "micon", 0.5f },
            { "mic off", f => f.SetVoiceMicrophoneOn(false, 0f), nameof(VrDispMessageType.CommitOrder), "micoff", 0f },
            { "enable", f => f.SetVoiceMicrophoneEnable(true, 0f), nameof(VrDispMessageType.CommitOrder), "micenable", 0f },
            { "disable", f => f.SetVoiceMicrophoneEnable(false, 0f), nameof(VrDispMessageType.CommitOrder), "micdisable", 0f },
            { "speak on", f => f.SetVoiceLoudSpeakerOn(true, 0f), nameof(VrDispMessageType.CommitOrder), "speakon", 0f },
            { "speak off", f => f.SetVoiceLoudSpeakerOn(false, 0f), nameof(VrDispMessageType.CommitOrder), "speakoff", 0f },
            { "speak max", f => f.SetVoiceLoudSpeakerVolumeMax(0f), nameof(VrDispMessageType.CommitOrder), "spemax", 0f },
            { "mic max", f => f.SetMicrophoneVolumeMax(0f), nameof(VrDispMessageType.CommitOrder), "micmax", 0f },
            { "ex room", f => f.SetVoiceConnectToExRoom("ex", 0f), nameof(VoiceDispMessageType.ConnectVoiceExRoom), "ex", 0f },
            { "ex room null", f => f.SetVoiceConnectToExRoom(null, 0f), nameof(VoiceDispMessageType.ConnectVoiceExRoom), null, 0f },
            { "exit", f => f.SetVoiceExitRoom(0f), nameof(VoiceDispMessageType.ExitVoiceRoom), null, 0f },
            { "range", f => f.SetVoiceRange(30, 0f), nameof(VoiceDispMessageType.SetVRVoiceRange), 30, 0f },
            { "silence", f => f.SetForbidenVoiceSilence(true, 0f), "ForbidenAgoraVoiceSilence", true, 0f },
            { "screen share", f => f.EnableScreenShareButton(true, 0f), "disableScreenShare", true, 0f },
            { "camera share", f => f.EnableCameraShareButton(false, 0f), "disableCameraShare", false, 0f },
            { "changer", f => f.SetVoiceConversion(Voice_Conversion_Type.VOICE_CHANGER_NEUTRAL, 0f), "SetVoiceConversionMsg", 50397440, 0f },
            { "beautifier", f => f.SetVoiceBeautifier(Voice_Beautifier_Type.ULTRA_HIGH_QUALITY_VOICE, 0f), "SetVoiceBeautifierMsg", 17039616, 0f },
            { "list on", f => f.SetVoiceMicrophoneEnableFromAvatarIDlist(true, ids, 0f), "MicEnablefromAvatarIDlist", ids, 0f },
            { "list off", f => f.SetVoiceMicrophoneEnableFromAvatarIDlist(false, null, 0f), "MicDisablefromAvatarIDlist", null, 0f },
            { "reset", f => f.SetVRResetVoice(2.5f), "VRResetVoice", 2.5f, 0f },
        };
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryCommandPostsItsMessageWithoutSender(string row, Action<VEVuzezo> call, string name, object? data, float delay)
    {
        Record(Outgoing);

        call(VEVuzezo.Instance);
        // Needed for the row with a delay of 0.5, which is recorded only on delivery; posts
        // without delay have already arrived.
        Host.Step(8);

        var posted = Assert.Single(Posted);
        Assert.Equal((name, null, delay), (posted.Name, posted.Sender, posted.Delay));
        // The data is compared as a boxed object, so the type matters too: an enum value would not
        // equal the integer in the row.
        Assert.Equal(data, posted.Data);
        // The label only tells the rows apart in the results; the discard counts as a use of the
        // parameter.
        _ = row;
    }

    [Fact]
    public void TheRangeIsStoredBeforeItIsDelivered()
    {
        // Starts at a value other than 30, so a listener that did not run would be noticed.
        int seen = -1;
        // The immediate listener reads the global state during delivery. If the command posted
        // before storing the range, a receiver would still see the old value.
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.SetVRVoiceRange), _ => seen = Things.nowRoomVoiceRange, true);

        QBGMEVoice.SetVoiceRange(30, 0f);

        Assert.Equal(30, seen);
    }

    [Fact]
    public void TheEnumsCarryThePresetValues()
    {
        // These numbers leave the facade as bare integers, so renumbering a member would silently
        // change what receivers get.
        Assert.Equal(50397440, (int)Voice_Conversion_Type.VOICE_CHANGER_NEUTRAL);
        Assert.Equal(50398208, (int)Voice_Conversion_Type.VOICE_CHANGER_BASS);
        Assert.Equal(16843008, (int)Voice_Beautifier_Type.CHAT_BEAUTIFIER_MAGNETIC);
        Assert.Equal(16975872, (int)Voice_Beautifier_Type.TIMBRE_TRANSFORMATION_RINGING);
        Assert.Equal((0, 1, 2), ((int)ShareFaildType.NoDevice, (int)ShareFaildType.NoneCaptchPic, (int)ShareFaildType.Quit));
    }

    [Fact]
    public void VolumeStepsAndQueriesReachTheGlue()
    {
        var gme = new SceneObject("GME").AddComponent<GME>();
        Host.Step();
        Things.nowRoomVoiceUpEnabled = true;
        gme.nowMicVolume = gme.nowSpeakerVolume = 100;
        var changes = new List<string>();
        var f = VEVuzezo.Instance;
        f.OnEventVoiceMicrophoneVolumeChange += v => changes.Add("mic " + v);
        f.OnEventVoiceLoudSpeakerVolumeChange += v => changes.Add("speak " + v);

        // The event carries the signed step, not the resulting volume: lowering by 20 reports -20.
        // Starting from 100, the microphone ends at 100 - 20 + 30 = 110 and the speaker at 100 +
        // 40 - 10 = 130, so values above 100 are not cut off.
        f.SetMinusMicrophoneVolume(20);
        f.SetAddMicrophoneVolume(30);
        f.SetAddVoiceLoudSpeakerVolume(40);
        f.SetMinusVoiceLoudSpeakerVolume(10);

        Assert.Equal(["mic -20", "mic 30", "speak 40", "speak -10"], changes);
        Assert.Equal((110, 130), (gme.nowMicVolume, gme.nowSpeakerVolume));
        // The two flags are given different values so that queries reading the wrong one would
        // show.
        gme.isMicon = true;
        gme.isSpeakon = false;
        Assert.Equal((true, false, true), (f.IsVoiceMicrophoneOn(), f.IsVoiceLoudSpeakerOn(), f.IsVoiceMicrophoneEnable()));
    }

    [Fact]
    public void TheListenersTurnTheGluesAnnouncementsIntoScriptEvents()
    {
        var f = VEVuzezo.Instance;
        // Holds objects rather than text, because the init event's argument is recorded as it
        // arrives, including null.
        var seen = new List<object?>();
        f.OnEventVoiceRoomInit += c => seen.Add(c);
        f.OnEventVoiceRoomConnected += r => seen.Add("connected " + r);
        f.OnEventVoiceRoomDisconnected += r => seen.Add("disconnected " + r);
        f.OnEventVoiceRoomExitEvent += () => seen.Add("exit");
        f.OnEventVoiceMicrophoneMult += b => seen.Add("mult " + b);
        f.OnEventMicrophoneStatusChange += (u, b) => seen.Add(u + " " + b);
        f.OnEventAgoraShareFaild += t => seen.Add("share " + t);
        var config = new VRVoiceInitConfig { roomid = "r" };

        MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceInitEvent), null, config, 0f);
        // A wrong type for the init message is turned into null and still raises the event, unlike
        // the messages whose data is cast.
        MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceInitEvent), null, "no config", 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.GMEconnected), null, "v1", 0f);
        // A null room name is passed on, and the text simply ends after the space.
        MessageDispatcher.Post(nameof(VrDispMessageType.GMEdisconnected), null, null, 0f);
        MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceExitEvent), null, true, 0f);
        MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceSetMicMulttempEvent), null, true, 0f);
        // Here the sender carries the user and the data carries the flag; the event hands over
        // both.
        MessageDispatcher.Post(nameof(VrDispMessageType.AvatarSpeakStatusChange), "u1", true, 0f);
        // The event passes the number on, which is why "share 2" is expected below; an enum value
        // would print its name.
        MessageDispatcher.Post("AgoraShareFaild", null, (int)ShareFaildType.Quit, 0f);

        Assert.Equal([config, null, "connected v1", "disconnected ", "exit", "mult True", "u1 True", "share 2"], seen);
    }

    [Fact]
    public void DataOfAnotherTypeFailsInTheHandlerAndRaisesNothing()
    {
        var f = VEVuzezo.Instance;
        int raised = 0;
        f.OnEventVoiceRoomConnected += _ => raised++;
        f.OnEventVoiceMicrophoneVolumeChange += _ => raised++;
        f.OnEventVoiceMicrophoneMult += _ => raised++;
        f.OnEventMicrophoneStatusChange += (_, _) => raised++;
        f.OnEventAgoraShareFaild += _ => raised++;
        // Created before the posts, since the cast failures are logged while each one is
        // delivered.
        using var log = new LogCapture();

        // Each of the five posts carries one value of the wrong type. The exception is caught and
        // logged during delivery, so the next post still runs.
        MessageDispatcher.Post(nameof(VrDispMessageType.GMEconnected), null, 5, 0f);
        MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceSetMicVolEvent), null, "20", 0f);
        MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceSetMicMulttempEvent), null, 1, 0f);
        // The data is a valid flag here; it is the sender that is no text.
        MessageDispatcher.Post(nameof(VrDispMessageType.AvatarSpeakStatusChange), 7, true, 0f);
        // A boxed long cannot be unboxed as int even though 2 would fit, so senders must post an
        // int.
        MessageDispatcher.Post("AgoraShareFaild", null, 2L, 0f);

        Assert.Equal(0, raised);
        // Exactly five cast errors with nothing raised shows that each handler fails before it
        // reaches its event.
        Assert.Equal(5, log.Texts(LogType.Exception).Count(t => t.Contains("InvalidCast")));
    }

    [Fact]
    public void NineListenersStayUntilTheRequestsAreBalanced()
    {
        // Created on its own, without building a facade, so each count below comes from this
        // module alone.
        var m = new QBGMEVoice();
        m.AddEventListener();
        m.AddEventListener();
        // Brings the count from 2 to 1, which must leave every listener in place; only the release
        // that reaches 0 detaches them.
        m.RemoveEventListener();
        Assert.All(Listened, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));

        m.RemoveEventListener();
        Assert.All(Listened, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));
    }
}
