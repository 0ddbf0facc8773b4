/*
 * Checks screen sharing between TRTCCloud objects whose traffic goes through a real room server on
 * the loopback address. The constructor starts the server and builds one hub from its port; Member
 * then joins a cloud to room 7 and pairs it with a Seen that records what the cloud reports.
 * Expectations about arriving events go through Run, which steps the engine until a condition
 * holds or the frames run out. Raw websocket clients join the same channel beside the clouds, to
 * send hand-made notes or to watch what the relay passes on.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Platform.Trtc;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.Share;

/// <summary>Two stand-in screen-share cloud objects meet through the room server's "/rtc" relay on a loopback websocket.</summary>
public sealed class ScreenShareRelayTests : EngineTest
{
    readonly RoomServerHost server = new(new RoomServerOptions());
    readonly List<TRTCCloud> clouds = [];
    RtcRelayHub hub = null!;

    public ScreenShareRelayTests() : base(0.02f)
    {
        // Member signs its userSig with the same id and key, so the two places must change
        // together.
        TrtcService.SetAppKey(1400, "relay-key");
        // The start is waited for here because the next line builds the relay address from the
        // server's port.
        Off(() => server.StartAsync());
        hub = new RtcRelayHub(RtcRelayHub.RelayOf(new Uri($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4")));
    }

    /// <summary>
    /// Runs the work on a pool thread, so blocking here cannot deadlock with a continuation that
    /// wants the calling thread. GetResult rethrows the original exception instead of an
    /// AggregateException.
    /// </summary>
    static void Off(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    public override void Dispose()
    {
        // The clouds close while the server is still up. The app key is static, so it is
        // overwritten too and does not carry over into later tests.
        foreach (var c in clouds) c.Dispose();
        TrtcService.SetAppKey(1400, "");
        Off(() => server.DisposeAsync().AsTask());
        base.Dispose();
    }

    /// <summary>
    /// Turns callbacks into strings in order of arrival, so that a test can search for one or
    /// compare the whole sequence. A bool prints as True or False, giving for example "share ann
    /// True".
    /// </summary>
    sealed class Seen : ITRTCVideoRenderCallback
    {
        public readonly List<string> Events = [];
        public readonly TRTCEventHandler Handler = new();
        /// <summary>
        /// Null until the first picture arrives, which is what the tests wait on; each later frame
        /// replaces it.
        /// </summary>
        public (uint W, uint H, byte[] Rgba)? Last;

        public Seen()
        {
            Handler.EventOnRemoteUserEnterRoom += id => Events.Add("enter " + id);
            Handler.EventOnRemoteUserLeaveRoom += (id, r) => Events.Add("leave " + id);
            Handler.EventOnUserSubStreamAvailable += (id, on) => Events.Add($"share {id} {on}");
        }

        /// <summary>
        /// The slice copies just the first frame.length bytes, so the kept picture does not depend
        /// on the frame's own array afterwards.
        /// </summary>
        public void onRenderVideoFrame(string userId, TRTCVideoStreamType streamType, TRTCVideoFrame frame) =>
            Last = (frame.width, frame.height, frame.data[..(int)frame.length]);
    }

    (TRTCCloud, Seen) Member(string user)
    {
        var cloud = new TRTCCloud(hub);
        clouds.Add(cloud);
        var seen = new Seen();
        cloud.addCallback(seen.Handler);
        cloud.enterRoom(new TRTCParams { sdkAppId = 1400, userId = user, strRoomId = "7", userSig = TRTCTools.GenUserSig(1400, "relay-key", user) }, TRTCAppScene.TRTCAppSceneLIVE);
        return (cloud, seen);
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a condition that
    /// already holds costs no frame and the final step still counts. With 500 frames and 10 ms
    /// sleeps it gives up after no less than about 5 seconds.
    /// </summary>
    bool Run(Func<bool> until, int maxFrames = 500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Host.Step();
            Thread.Sleep(10);
        }
        return until();
    }

    [Fact]
    public void A_share_crosses_the_relay_and_forged_notes_change_nothing()
    {
        var (a, ann) = Member("ann");
        var (b, bob) = Member("bob");
        Assert.True(Run(() => ann.Events.Contains("enter bob") && bob.Events.Contains("enter ann")), "the members did not learn each other's ids");
        b.setRemoteVideoRenderCallback("ann", TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32, TRTCVideoBufferType.TRTCVideoBufferType_Buffer, bob);
        a.startScreenCapture(TRTCVideoStreamType.TRTCVideoStreamTypeSub, new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_1280_720 });
        Assert.True(Run(() => bob.Last is not null), "no picture crossed the relay");
        var (w, h, px) = bob.Last!.Value;
        Assert.Equal((1280u, 720u), (w, h));
        (byte, byte, byte) At(int x, int y) => (px[(y * 1280 + x) * 4], px[(y * 1280 + x) * 4 + 1], px[(y * 1280 + x) * 4 + 2]);
        Assert.Equal(TestPatternScreen.TopLeft, At(0, 0));
        // The last pixel: (719 * 1280 + 1279) * 4 = 3,686,396, four bytes short of the full
        // 3,686,400. Colours are compared exactly, so the picture must arrive without loss at both
        // ends.
        Assert.Equal(TestPatternScreen.BottomRight, At(1279, 719));

        // a member that claims another's id, or sends under another's uid, is not believed
        using var forger = new ClientWebSocket();
        uint forgedUid = TRTCCloud.UidOf("eve");
        Off(() => forger.ConnectAsync(new Uri(hub.Server, $"?channel=screen/7&uid={forgedUid}"), CancellationToken.None));
        void Send(byte[] m) => Off(() => forger.SendAsync(m, WebSocketMessageType.Binary, true, CancellationToken.None));
        // Eve's own uid with Ann's name: the uid fits the link, but the name does not fit the uid.
        Send(RtcWire.NoteMessage(forgedUid, [0, .. Encoding.UTF8.GetBytes("ann")]));
        // Here name and uid agree, but the link was opened under Eve's uid.
        Send(RtcWire.NoteMessage(TRTCCloud.UidOf("ann"), [0, .. Encoding.UTF8.GetBytes("ann")]));
        Assert.True(Run(() => server.Rtc.Dropped >= 1));
        // An honest note, sent last on the same websocket, so it reaches the relay after the
        // forged ones. Once Bob has acted on it, the absence checked below means more than that
        // nothing has arrived yet.
        Send(RtcWire.NoteMessage(forgedUid, [1, .. Encoding.UTF8.GetBytes("eve")]));
        Assert.True(Run(() => bob.Events.Contains("share eve True")));
        Assert.DoesNotContain("share ann False", bob.Events);

        a.stopScreenCapture();
        // The real stop produces the very string that had to be absent above, which shows that the
        // earlier check looked for the right text.
        Assert.True(Run(() => bob.Events.Contains("share ann False")));
        a.exitRoom();
        Assert.True(Run(() => bob.Events.Contains("leave ann")));
    }
    // Bob's link opens only after Ann's share began and her panel message passed the relay, which keeps no
    // past notes: he learns of both from her answers to his arrival.
    [Fact]
    public void A_member_whose_link_opens_after_a_share_began_hears_of_it_and_of_the_sharer_s_answer()
    {
        // a bare member shows when Ann's notes have passed the relay
        using var observer = new ClientWebSocket();
        // Connected before Ann joins, so that none of her notes can pass unseen.
        Off(() => observer.ConnectAsync(new Uri(hub.Server, $"?channel=screen/7&uid={TRTCCloud.UidOf("eve")}"), CancellationToken.None));
        // Filled by the reading task while the test thread polls it, hence a concurrent queue.
        var notes = new ConcurrentQueue<byte[]>();
        using var stop = new CancellationTokenSource();
        var reading = Task.Run(async () =>
        {
            var buffer = new RtcReceiveBuffer();
            try
            {
                while (true)
                {
                    var (n, _) = await RtcWire.ReceiveAsync(observer, buffer, stop.Token);
                    if (n < 0) return;
                    // An empty message is skipped before its first byte is read. The slice is a
                    // copy, needed because the same buffer receives the next message.
                    if (n > 0 && buffer.Body[0] == RtcWire.Note) notes.Enqueue(buffer.Body[..n]);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
        });

        var (a, ann) = Member("ann");
        // as the scripts do: the sharer tells the panel as it starts and to each member who enters
        void Tell() => a.sendCustomCmdMsg(1, "left"u8.ToArray(), 4, true, true);
        // Subscribed before Bob joins, since his arrival is what triggers the answer he must hear.
        ann.Handler.EventOnRemoteUserEnterRoom += _ => Tell();
        a.startScreenCapture(TRTCVideoStreamType.TRTCVideoStreamTypeSub, new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_640_360 });
        Tell();
        // a custom message's note starts with 0x80
        Assert.True(Run(() => notes.Any(m => m[RtcWire.NoteHeaderBytes] == 0x80)), "Ann's panel message did not pass the relay");

        var (b, bob) = Member("bob");
        var told = new List<string>();
        bob.Handler.EventOnRecvCustomCmdMsg += (id, cmd, seq, msg, n) => told.Add($"{id} {cmd} {Encoding.UTF8.GetString(msg, 0, n)}");
        Assert.True(Run(() => bob.Events.Contains("share ann True") && told.Count > 0), "Bob did not hear of the share under way");
        // Compares the whole list, so a repeated event or a share reported before its owner's
        // entry fails as well.
        Assert.Equal(["enter ann", "share ann True"], bob.Events);
        Assert.Equal(["ann 1 left"], told);
        // Cancelling ends the pending receive with an exception that the task catches; waiting for
        // the task then brings out any other failure in it.
        stop.Cancel();
        Off(() => reading);
    }
}
