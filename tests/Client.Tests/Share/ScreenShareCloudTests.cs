/*
 * Runs TRTCCloud objects against one in-process hub and checks what each member is told and shown.
 * Make builds a cloud whose events go into a Seen log, and Enter signs a ticket with the key the
 * constructor registered and enters the room. Host steps then carry events and pictures between
 * members, so the tests step before they read a log. Seen doubles as the render callback and keeps
 * the newest picture for pixel checks. HoldingHub delays notes sent off the main thread, to force
 * one particular order between a member's answer and a change of its share.
 */
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Platform.Trtc;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Share;

/// <summary>Two stand-in cloud objects in one process on one hub: room entry, members, the screen capture and its pictures.</summary>
public sealed class ScreenShareCloudTests : EngineTest
{
    readonly RtcLocalHub hub = new();
    readonly List<TRTCCloud> clouds = [];

    public ScreenShareCloudTests() : base(0.02f) => TrtcService.SetAppKey(1400, "room-key");

    public override void Dispose()
    {
        // Clouds are disposed while the host still runs. The key was registered through a static
        // method and would otherwise carry over into later tests.
        foreach (var c in clouds) c.Dispose();
        TrtcService.SetAppKey(1400, "");
        base.Dispose();
    }

    sealed class Seen : ITRTCVideoRenderCallback
    {
        public readonly List<string> Events = [];
        public readonly TRTCEventHandler Handler = new();
        public int Frames;
        public (uint W, uint H) Size;
        public byte[] Last = [];

        public Seen()
        {
            // A positive result means entry; anything else is an error code, written by its enum
            // name so the tests can compare readable text.
            Handler.EventOnEnterRoom += r => Events.Add(r > 0 ? "entered" : "refused " + (TXLiteAVError)r);
            Handler.EventOnError += (e, m) => Events.Add("error " + e);
            Handler.EventOnExitRoom += r => Events.Add("exit");
            Handler.EventOnRemoteUserEnterRoom += id => Events.Add("enter " + id);
            Handler.EventOnRemoteUserLeaveRoom += (id, r) => Events.Add("leave " + id);
            Handler.EventOnUserSubStreamAvailable += (id, on) => Events.Add($"share {id} {on}");
            Handler.EventOnScreenCaptureStarted += () => Events.Add("started");
            Handler.EventOnScreenCapturePaused += r => Events.Add("paused");
            Handler.EventOnScreenCaptureResumed += r => Events.Add("resumed");
            Handler.EventOnScreenCaptureStoped += r => Events.Add("stopped");
            Handler.EventOnFirstVideoFrame += (id, t, w, h) => Events.Add($"first {id} {t} {w}x{h}");
            Handler.EventOnSendFirstLocalVideoFrame += t => Events.Add("sent first " + t);
        }

        public void onRenderVideoFrame(string userId, TRTCVideoStreamType streamType, TRTCVideoFrame frame)
        {
            Frames++;
            Size = (frame.width, frame.height);
            // The array is replaced only when the size changes and the bytes are copied into it,
            // so Last does not depend on the sender's buffer after the callback returns.
            if (Last.Length != frame.length) Last = new byte[frame.length];
            Array.Copy(frame.data, Last, frame.length);
        }

        /// <summary>
        /// Four bytes a pixel, rows from the top, alpha left out: at width 1280, pixel (2, 717)
        /// starts at byte (717 * 1280 + 2) * 4 = 3671048.
        /// </summary>
        public (byte, byte, byte) At(int x, int y) => (Last[(y * (int)Size.W + x) * 4], Last[(y * (int)Size.W + x) * 4 + 1], Last[(y * (int)Size.W + x) * 4 + 2]);
    }

    (TRTCCloud Cloud, Seen Seen) Make(IRtcHub? on = null)
    {
        var cloud = new TRTCCloud(on ?? hub);
        clouds.Add(cloud);
        var seen = new Seen();
        // The log is attached before the cloud is handed out, so it holds the events from the very
        // first call.
        cloud.addCallback(seen.Handler);
        return (cloud, seen);
    }

    static TRTCParams Params(string user, string ticket) => new() { sdkAppId = 1400, userId = user, strRoomId = "room", userSig = ticket };

    void Enter(TRTCCloud cloud, string user) => cloud.enterRoom(Params(user, TRTCTools.GenUserSig(1400, "room-key", user)), TRTCAppScene.TRTCAppSceneLIVE);

    [Fact]
    public void Entering_needs_a_ticket_of_the_app_s_key_for_that_user_still_valid()
    {
        var (cloud, seen) = Make();
        // Four tickets are wrong in one way each: signed with another key, made out to another
        // user, one second past its lifetime, and for app 1401, which has no key registered here.
        cloud.enterRoom(Params("ann", TRTCTools.GenUserSig(1400, "other-key", "ann")), TRTCAppScene.TRTCAppSceneLIVE);
        cloud.enterRoom(Params("ann", TRTCTools.GenUserSig(1400, "room-key", "bob")), TRTCAppScene.TRTCAppSceneLIVE);
        cloud.enterRoom(Params("ann", TRTCTools.GenUserSig(1400, "room-key", "ann", TrtcClock.UnixNow() - TRTCTools.TicketLifetime - 1)), TRTCAppScene.TRTCAppSceneLIVE);
        cloud.enterRoom(new TRTCParams { sdkAppId = 1401, userId = "ann", strRoomId = "room", userSig = TRTCTools.GenUserSig(1401, "room-key", "ann") }, TRTCAppScene.TRTCAppSceneLIVE);
        Host.Step();
        Assert.False(cloud.IsInRoom);
        // Each refusal raises two events, the error and then the failed entry, so four attempts
        // give eight, with errors at even places and refusals at odd ones.
        Assert.Equal(8, seen.Events.Count);
        Assert.All(seen.Events.Where((_, i) => i % 2 == 0), e => Assert.Equal("error ERR_USER_SIG_INVALID", e));
        Assert.All(seen.Events.Where((_, i) => i % 2 == 1), e => Assert.Equal("refused ERR_USER_SIG_INVALID", e));
        seen.Events.Clear();
        // The same cloud is used again: earlier refusals must not keep a valid ticket out.
        Enter(cloud, "ann");
        Host.Step();
        Assert.True(cloud.IsInRoom);
        Assert.Equal(["entered"], seen.Events);
    }

    [Fact]
    public void A_shared_test_pattern_reaches_the_other_member_s_render_callback_upright()
    {
        var (a, ann) = Make();
        var (b, bob) = Make();
        Enter(a, "ann");
        Enter(b, "bob");
        Host.Step();
        Assert.Equal(["entered", "enter bob"], ann.Events);
        Assert.Equal(["entered", "enter ann"], bob.Events);
        var sources = a.getScreenCaptureSources(64, 36, 0, 0);
        Assert.Equal(2, sources.Length);
        // The thumbnail has exactly the size asked for, 64 x 36 pixels of four bytes, 9216 in all.
        Assert.Equal((TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeScreen, 64u * 36 * 4), (sources[0].type, sources[0].thumbBGRA.length));
        Assert.Equal(TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeWindow, sources[1].type);

        b.setRemoteVideoRenderCallback("ann", TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32, TRTCVideoBufferType.TRTCVideoBufferType_Buffer, bob);
        a.selectScreenCaptureTarget(sources[0], new TRTCScreenCaptureProperty());
        TRTCTools.StartScreenCapture(a, TRTCVideoStreamType.TRTCVideoStreamTypeSub,
            new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_1280_720, videoFps = 10 });
        // At 0.02 s a step, 100 steps are two seconds, ample for two pictures at 10 a second.
        Assert.True(Host.StepUntil(() => bob.Frames >= 2, 100));
        Assert.Equal((1280u, 720u), bob.Size);
        Assert.Contains("started", ann.Events);
        Assert.Contains("sent first TRTCVideoStreamTypeSub", ann.Events);
        // Skips the two entry events checked above. The share must be announced before its first
        // picture.
        Assert.Equal(["share ann True", "first ann TRTCVideoStreamTypeSub 1280x720"], bob.Events.Skip(2));
        // Corners are read two pixels inside the edge. Four different corners would show a picture
        // upside down or mirrored.
        Assert.Equal(TestPatternScreen.TopLeft, bob.At(2, 2));
        Assert.Equal(TestPatternScreen.TopRight, bob.At(1277, 2));
        Assert.Equal(TestPatternScreen.BottomLeft, bob.At(2, 717));
        Assert.Equal(TestPatternScreen.BottomRight, bob.At(1277, 717));

        // pictures come at the encoder's rate: 10 a second, also after a stall
        int before = bob.Frames;
        Host.StepSeconds(1);
        Assert.InRange(bob.Frames - before, 9, 11);
        // Thirty seconds are 300 missed pictures. The eight steps after it last 0.16 s and must
        // bring two, not the backlog.
        Host.AdvanceClock(30);
        before = bob.Frames;
        Host.Step(8);
        Assert.Equal(2, bob.Frames - before);
        // The count still starts before the eight steps, so about 12 are expected: the two from
        // there and ten for this second.
        Host.StepSeconds(1);
        Assert.InRange(bob.Frames - before, 11, 13);

        bob.Events.Clear();
        a.pauseScreenCapture();
        // Pictures already under way may still arrive, so the count is taken only after these
        // steps.
        Host.Step(3);
        int paused = bob.Frames;
        Host.StepSeconds(0.5);
        Assert.Equal(paused, bob.Frames);
        a.resumeScreenCapture();
        Host.StepSeconds(0.5);
        Assert.True(bob.Frames > paused);
        a.stopScreenCapture();
        Host.Step(3);
        // To the other member a pause looks like the end of the share and a resume like a new one,
        // which is why the first picture is announced again.
        Assert.Equal(["share ann False", "share ann True", "first ann TRTCVideoStreamTypeSub 1280x720", "share ann False"], bob.Events);
        Assert.Equal(["paused", "resumed", "stopped"], ann.Events.Where(e => e is "paused" or "resumed" or "stopped"));

        var got = new List<string>();
        bob.Handler.EventOnRecvCustomCmdMsg += (id, cmd, seq, msg, n) => got.Add($"{id} {cmd} {seq} {System.Text.Encoding.UTF8.GetString(msg, 0, n)}");
        Assert.True(a.sendCustomCmdMsg(3, "left"u8.ToArray(), 4, true, true));
        // The length argument decides what is sent: six bytes are passed but five arrive, without
        // the exclamation mark. The sequence number goes up by one with each message.
        Assert.True(a.sendCustomCmdMsg(3, "right!"u8.ToArray(), 5, true, true));
        // A message of 300 bytes is refused as too long, and the list below shows that nothing of
        // it arrives.
        Assert.False(a.sendCustomCmdMsg(3, new byte[300], 300, true, true));
        Host.Step();
        Assert.Equal(["ann 3 1 left", "ann 3 2 right"], got);

        a.exitRoom();
        Host.Step();
        // Sending is possible only inside the room.
        Assert.False(a.sendCustomCmdMsg(3, "left"u8.ToArray(), 4, true, true));
        Assert.Equal("leave ann", bob.Events[^1]);
        Assert.Equal("exit", ann.Events[^1]);
    }

    [Fact]
    public void A_member_who_enters_later_hears_of_the_share_under_way()
    {
        var (a, ann) = Make();
        Enter(a, "ann");
        // The share starts with nobody else in the room, so bob can learn of it only from what ann
        // tells a newcomer.
        a.startScreenCapture(TRTCVideoStreamType.TRTCVideoStreamTypeSub, new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_640_360 });
        Host.Step(5);
        var (b, bob) = Make();
        b.setRemoteVideoRenderCallback("ann", TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32, TRTCVideoBufferType.TRTCVideoBufferType_Buffer, bob);
        Enter(b, "bob");
        Assert.True(Host.StepUntil(() => bob.Frames > 0, 100));
        Assert.Equal(["entered", "enter ann", "share ann True", "first ann TRTCVideoStreamTypeSub 640x360"], bob.Events);
        // Disposing without exitRoom must still tell the others that the member has left.
        b.Dispose();
        Host.Step();
        Assert.Equal("leave bob", ann.Events[^1]);
    }

    /// <summary>
    /// A hub in front of another whose notes sent from any thread but the one that made it wait until
    /// <see cref="Go"/> is set, so a note built before a change on the main thread can leave after it.
    /// </summary>
    sealed class HoldingHub(IRtcHub inner) : IRtcHub
    {
        public readonly ManualResetEventSlim Held = new(), Go = new();
        /// <summary>
        /// Taken at construction, so the hub must be created on the test's own thread. Go stays set
        /// once set, so later notes pass without waiting.
        /// </summary>
        readonly int mainThread = Environment.CurrentManagedThreadId;

        /// <summary>
        /// The peer goes to the inner hub as it is; only the outgoing link is wrapped.
        /// </summary>
        public IRtcHubLink Join(string channel, uint uid, IRtcHubPeer peer) => new Link(this, inner.Join(channel, uid, peer));

        sealed class Link(HoldingHub hub, IRtcHubLink inner) : IRtcHubLink
        {
            public void SendAudio(byte stream, ReadOnlySpan<byte> pcm) => inner.SendAudio(stream, pcm);
            public void SendVideo(int width, int height, ReadOnlySpan<byte> rgba) => inner.SendVideo(width, height, rgba);

            public void SendNote(ReadOnlySpan<byte> note)
            {
                if (Environment.CurrentManagedThreadId != hub.mainThread)
                {
                    // Copied before waiting, so the note goes out as it was built even if the
                    // sender's buffer is written to meanwhile.
                    var kept = note.ToArray();
                    hub.Held.Set();
                    hub.Go.Wait();
                    note = kept;
                }
                inner.SendNote(note);
            }

            public void Dispose() => inner.Dispose();
        }
    }

    static void Change(TRTCCloud cloud, string what)
    {
        switch (what)
        {
            case "start": cloud.startScreenCapture(TRTCVideoStreamType.TRTCVideoStreamTypeSub, new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_640_360 }); break;
            case "pause": cloud.pauseScreenCapture(); break;
            case "resume": cloud.resumeScreenCapture(); break;
            case "stop": cloud.stopScreenCapture(); break;
        }
    }

    // A relay tells of a newcomer on its own thread; the member's answer must not carry a sharing flag
    // that its main thread changed meanwhile, or the others end up believing the old one.
    [Theory]
    [InlineData("", "start", true)]
    [InlineData("start", "stop", false)]
    [InlineData("start", "pause", false)]
    [InlineData("start pause", "resume", true)]
    public void A_share_changed_while_a_newcomer_is_answered_on_the_hub_s_thread_reaches_the_others_as_it_is_now(string before, string change, bool sharing)
    {
        var holding = new HoldingHub(hub);
        var (a, _) = Make(holding);
        var (b, bob) = Make();
        Enter(a, "ann");
        Enter(b, "bob");
        // An empty list of steps leaves ann not sharing. Otherwise bob already knows the earlier
        // state, and a stale answer would set him back to it.
        foreach (string step in before.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Change(a, step);
        Host.Step(3);
        Assert.Contains("enter ann", bob.Events);

        using var answered = new ManualResetEventSlim();
        // The call plays the part of a relay reporting a newcomer. No member cy has to join, since
        // only ann's answer to the others matters.
        var hubThread = new Thread(() =>
        {
            ((IRtcHubPeer)a).MemberJoined(TRTCCloud.UidOf("cy"));
            answered.Set();
        });
        hubThread.Start();
        // The cloud may send its answer on this thread, which sets Held, or leave it for later,
        // which sets answered. Either is accepted, and the test goes on once one has happened.
        Assert.NotEqual(WaitHandle.WaitTimeout, WaitHandle.WaitAny([holding.Held.WaitHandle, answered.WaitHandle], TimeSpan.FromSeconds(30)));
        // The change runs while the old note is still held. A lock kept during SendNote and also
        // wanted here would hang the test, as Go is set only afterwards.
        Change(a, change);
        holding.Go.Set();
        hubThread.Join();
        Host.Step(3);
        // Only the last announcement counts: earlier or repeated ones do no harm if bob ends with
        // the present state.
        Assert.Equal($"share ann {sharing}", bob.Events.Last(e => e.StartsWith("share ann ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_capture_needs_the_room_and_a_known_source()
    {
        var (a, ann) = Make();
        a.startScreenCapture(TRTCVideoStreamType.TRTCVideoStreamTypeSub, new TRTCVideoEncParam());
        a.selectScreenCaptureTarget(new TRTCScreenCaptureSourceInfo { sourceId = 99 }, new TRTCScreenCaptureProperty());
        Host.Step();
        Assert.False(a.IsCapturing);
        // Starting outside the room raises one error and captures nothing, and selecting the
        // unknown source 99 adds no event.
        Assert.Equal(["error ERR_NOT_IN_ROOM"], ann.Events);
        // Portrait mode swaps the sides of the named resolution, so 1280 x 720 becomes 720 x 1280.
        Assert.Equal((720, 1280), TRTCCloud.SizeOf(new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_1280_720, resMode = TRTCVideoResolutionMode.TRTCVideoResolutionModePortrait }));
    }
}
