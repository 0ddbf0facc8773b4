/*
 * Checks the parts around the engine: sound observers, event forwarding, the echo plug-in switch
 * and share panels. The observers fill static queues, governed by the microphone setting and
 * bRecordPlaybackData, and a new observer starts by emptying them. The event controller passes
 * chosen events to an inner handler and turns volume reports into a callback. The plug-in switch
 * keeps its state in a static engine handle, and panels announce themselves through a static
 * delegate. As so much is static, Dispose puts it back after each test.
 */
using Agora.Rtc;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;

namespace NorvexVR.Tests.Share;

/// <summary>The sound-frame observers, the event forwarding, the echo plug-in switch and the share panels.</summary>
public sealed class ObserverAndEventTests : CoreStateTest
{
    readonly mStaticThings things;

    public ObserverAndEventTests()
    {
        things = NewStaticThings();
        Host.Step();
    }

    public override void Dispose()
    {
        // These statics outlive the test object, so a value left here would reach the next test.
        AudioCaptureObserver.bRecordPlaybackData = false;
        ScreenSharePanel.RegisterScreenSharePanel = null;
        AiEchoPlugin.Current = new AiEchoPluginStandIn();
        AgoraAIEchoController.AIEchoCancelEngine = IntPtr.Zero;
        base.Dispose();
    }

    /// <summary>
    /// One byte is enough to tell frames apart in a queue.
    /// </summary>
    static AudioFrame Frame(byte b) => new() { RawBuffer = [b] };

    static int Count(Queue<byte[]> q)
    {
        // The queue object itself is the lock, so a writer holding the same lock cannot change it
        // during the count.
        lock (q) return q.Count;
    }

    [Fact]
    public void With_the_microphone_off_recorded_frames_are_dropped_while_mixed_and_playback_follow_the_switch()
    {
        // The queues are static, but building an observer empties them, so the counts below start
        // from zero.
        var o = new AudioCaptureObserver(48000, 2, 0, 480, true);
        Assert.Equal((48000, 2, 480), (o._audioParams.sample_rate, o._audioParams.channels, o._audioParams.samples_per_call));
        things.MicEnabled = false;
        AudioCaptureObserver.bRecordPlaybackData = true;
        // The answer is true even though the frame is dropped, so the return value does not tell
        // whether it was queued.
        Assert.True(o.OnRecordAudioFrame("c", Frame(1)));
        Assert.True(o.OnMixedAudioFrame("c", Frame(2)));
        Assert.True(o.OnPlaybackAudioFrame("c", Frame(3)));
        // Only the recorded frame depends on the microphone; frames 2 and 3 are kept because the
        // switch is on.
        Assert.Equal((0, 1, 1), (Count(AudioCaptureObserver.queueAudioData), Count(AudioCaptureObserver.queueAudioDataMixed), Count(AudioCaptureObserver.queueAudioDataPlayback)));
        things.MicEnabled = true;
        o.OnRecordAudioFrame("c", Frame(4));
        Assert.Equal(1, Count(AudioCaptureObserver.queueAudioData));

        AudioCaptureObserver.bRecordPlaybackData = false;
        // Turning the switch off empties the mixed queue at once but leaves the playback queue
        // with its frame.
        Assert.Equal((0, 1), (Count(AudioCaptureObserver.queueAudioDataMixed), Count(AudioCaptureObserver.queueAudioDataPlayback)));
        Assert.True(o.OnMixedAudioFrame("c", Frame(5)));
        Assert.True(o.OnPlaybackAudioFrame("c", Frame(6)));
        // Frames 5 and 6 arrive while the switch is off and are not queued.
        Assert.Equal((0, 1), (Count(AudioCaptureObserver.queueAudioDataMixed), Count(AudioCaptureObserver.queueAudioDataPlayback)));
        AudioCaptureObserver.bRecordPlaybackData = true;
        Assert.Equal(0, Count(AudioCaptureObserver.queueAudioDataMixed));

        _ = new AudioCaptureObserver(48000, 2, 0, 480, false);
        // A new observer clears all three queues, including the frames still held from the old
        // one.
        Assert.Equal((0, 0, 0), (Count(AudioCaptureObserver.queueAudioData), Count(AudioCaptureObserver.queueAudioDataMixed), Count(AudioCaptureObserver.queueAudioDataPlayback)));
    }

    [Fact]
    public void Queues_nobody_empties_keep_the_newest_two_seconds()
    {
        // 480 samples at 48000 a second last 10 ms, so two seconds are 200 frames.
        var o = new AudioCaptureObserver(48000, 2, 0, 480, false);
        var r = new MyAudioObserver(48000, 2, 0, 480, false);
        for (int i = 0; i < 250; i++)
        {
            o.OnRecordAudioFrame("c", Frame((byte)i));
            r.OnRecordAudioFrame("c", Frame((byte)i));
        }
        Assert.Equal(AudioCaptureObserver.MaxQueuedFrames, Count(AudioCaptureObserver.queueAudioData));
        Assert.Equal(AudioCaptureObserver.MaxQueuedFrames, Count(MyAudioObserver.queueAudioData));
        // Of the frames 0 to 249 the newest 200 stay, so the oldest left is 250 - 200 = 50. The
        // numbers stay below 256, so no two frames share a byte.
        lock (AudioCaptureObserver.queueAudioData) Assert.Equal(50, AudioCaptureObserver.queueAudioData.Peek()[0]);
        Assert.Equal(("OnRecordAudioRawData", "OnRecordAudioCaptureRawDataMixed", "OnRecordAudioCaptureRawDataPlayback"),
            (AudioCaptureObserver.OnRecordAudioRawData, AudioCaptureObserver.OnRecordAudioRawDataMixed, AudioCaptureObserver.OnRecordAudioRawDataPlayback));
    }

    /// <summary>
    /// Writes down what gets through the controller. The volume and connection-lost events are
    /// recorded too, so their absence from the list proves that they were stopped.
    /// </summary>
    sealed class Seen : IRtcEngineEventHandler
    {
        public readonly List<string> Calls = [];
        public override void OnJoinChannelSuccess(RtcConnection c, int e) => Calls.Add($"join {e}");
        public override void OnRejoinChannelSuccess(RtcConnection c, int e) => Calls.Add($"rejoin {e}");
        public override void OnError(int err, string msg) => Calls.Add($"error {err} {msg}");
        public override void OnAudioVolumeIndication(RtcConnection c, AudioVolumeInfo[] s, uint n, int t) => Calls.Add("volume");
        public override void OnLeaveChannel(RtcConnection c, RtcStats s) => Calls.Add("leave");
        public override void OnAudioDeviceStateChanged(string id, MEDIA_DEVICE_TYPE t, MEDIA_DEVICE_STATE_TYPE s) => Calls.Add($"device {id}");
        public override void OnUserJoined(RtcConnection c, uint uid, int e) => Calls.Add($"joined {uid}");
        public override void OnUserOffline(RtcConnection c, uint uid, USER_OFFLINE_REASON_TYPE r) => Calls.Add($"offline {uid} {r}");
        public override void OnTokenPrivilegeWillExpire(RtcConnection c, string token) => Calls.Add($"token {token}");
        public override void OnAudioRoutingChanged(int routing) => Calls.Add($"routing {routing}");
        public override void OnConnectionLost(RtcConnection c) => Calls.Add("lost");
    }

    [Fact]
    public void Nine_events_are_forwarded_the_volume_report_names_the_first_speaker_and_others_stop_here()
    {
        var seen = new Seen();
        var h = new AgoraEventHandleController(seen);
        var c = new RtcConnection { channelId = "room", localUid = 7 };
        var reports = new List<(int, int)>();
        using var log = new LogCapture();
        // No callback is set yet and there are no speakers; the report must pass without an
        // exception.
        h.OnAudioVolumeIndication(c, [], 0, 0);
        h.AudioVolumeIndication = (uid, v) => reports.Add((uid, v));
        h.OnAudioVolumeIndication(c, [], 0, 0);
        h.OnAudioVolumeIndication(c, [new AudioVolumeInfo { uid = 5, volume = 90 }, new AudioVolumeInfo { uid = 6, volume = 200 }], 2, 200);
        // The first speaker is reported, not the loudest: user 5 at 90 comes before user 6 at 200.
        // The empty report before it gives no callback.
        Assert.Equal([(5, 90)], reports);
        // The log line is written for all three reports, whether or not a callback follows.
        Assert.Equal(3, log.Count("OnAudioVolumeIndication", LogType.Log));

        h.OnJoinChannelSuccess(c, 1);
        h.OnRejoinChannelSuccess(c, 2);
        h.OnError(3, "bad");
        h.OnLeaveChannel(c, new RtcStats());
        h.OnAudioDeviceStateChanged("mic", default, default);
        h.OnUserJoined(c, 8, 4);
        h.OnUserOffline(c, 8, USER_OFFLINE_REASON_TYPE.USER_OFFLINE_DROPPED);
        h.OnTokenPrivilegeWillExpire(c, "t");
        h.OnAudioRoutingChanged(9);
        h.OnConnectionLost(c);
        Assert.Equal(["join 1", "rejoin 2", "error 3 bad", "leave", "device mic", "joined 8", "offline 8 USER_OFFLINE_DROPPED", "token t", "routing 9"], seen.Calls);
    }

    [Fact]
    public void Switching_the_echo_plugin_on_or_off_twice_acts_once()
    {
        var plugin = new AiEchoPluginStandIn();
        AiEchoPlugin.Current = plugin;
        Assert.Equal("libagora_ai_echo_cancellation_extension", AgoraAIEchoController.PluginLibName);
        using var log = new LogCapture();
        AgoraAIEchoController.EnableAgoraAIEchoCancel(true);
        // Without an engine the switch creates nothing and leaves the handle at zero, so it can be
        // tried again later.
        Assert.Equal(0, plugin.Created);
        Assert.Equal(IntPtr.Zero, AgoraAIEchoController.AIEchoCancelEngine);

        using var engine = RtcEngine.CreateAgoraRtcEngine();
        // Even when the plug-in refuses to be enabled, its handle is kept. The second call sees
        // the handle and does nothing, so the refusal is not retried.
        plugin.EnableResult = false;
        AgoraAIEchoController.EnableAgoraAIEchoCancel(true);
        AgoraAIEchoController.EnableAgoraAIEchoCancel(true);
        Assert.Equal((1, 1), (plugin.Created, plugin.Enabled));
        Assert.NotEqual(IntPtr.Zero, AgoraAIEchoController.AIEchoCancelEngine);
        AgoraAIEchoController.EnableAgoraAIEchoCancel(false);
        AgoraAIEchoController.EnableAgoraAIEchoCancel(false);
        // The first call returns the handle to zero, and the second finds nothing to disable or
        // destroy.
        Assert.Equal((1, 1), (plugin.Disabled, plugin.Destroyed));
        Assert.Equal(IntPtr.Zero, AgoraAIEchoController.AIEchoCancelEngine);
        // The logged value is the plug-in's own answer, which is why enabling shows False here.
        Assert.Contains("Enable AgoraAIEchoCancel Plugin :False", log.Texts(LogType.Log));
        Assert.Contains("Disable AgoraAIEchoCancel Plugin :True", log.Texts(LogType.Log));
    }

    [Fact]
    public void The_echo_plugin_library_is_absent_here_so_the_stand_in_serves() =>
        Assert.False(AiEchoPlugin.Current.IsNative);

    [Fact]
    public void Panels_take_their_object_name_announce_themselves_and_say_when_a_share_is_on()
    {
        var unnamed = new SceneObject("PanelA").AddComponent<ScreenSharePanel>();
        // On an active object the panel sets itself up during AddComponent and takes the object's
        // name when it has none of its own.
        Assert.Equal("PanelA", unnamed.configdata.screenname);
        var seen = new List<(string?, int)>();
        ScreenSharePanel.RegisterScreenSharePanel = (p, on) => seen.Add((p.configdata.screenname, on));
        // Registering does not replay earlier panels; PanelA is heard of only when Init is called.
        Assert.Empty(seen);
        unnamed.Init();
        unnamed.Init();
        // Init announces on every call, so a listener must cope with the same panel twice.
        Assert.Equal([("PanelA", 1), ("PanelA", 1)], seen);

        var so = new SceneObject("PanelB");
        // An inactive object puts off the panel's setup, which leaves time to give it a name
        // before it announces itself.
        so.SetActive(false);
        var named = so.AddComponent<ScreenSharePanel>();
        named.configdata.screenname = "Wall";
        so.SetActive(true);
        Assert.Equal("Wall", named.configdata.screenname);
        Assert.Equal(("Wall", 1), seen[^1]);

        Assert.False(named.CheckScreenShareOn());
        named.configdata.shareuserid = "u1";
        // A share counts as on once the panel has a user id.
        Assert.True(named.CheckScreenShareOn());
        EngineObject.Destroy(named.sceneObject);
        // Destruction takes effect in the next step, and only then does the panel report itself
        // gone with 0.
        Host.Step();
        Assert.Equal(("Wall", 0), seen[^1]);
    }
}
