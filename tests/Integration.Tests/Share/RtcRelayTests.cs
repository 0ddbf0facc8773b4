/*
 * Sends pictures, sound and notices through a RoomServerHost in this process and checks what comes
 * out at the other members. Tests that use the link call Start first, since it sets the hub that
 * Member and hub.Join need. Results arrive over time, so Run steps the host until a condition
 * holds or its frames are used up. Engines made by Member cover the whole path, PictureLog and
 * PictureKeeper listen at the hub itself, and a raw ClientWebSocket sends messages that are
 * malformed or cut into pieces. The last test needs no server and checks only how RtcWire reads
 * headers.
 */
using System.Net.WebSockets;
using Agora.Rtc;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.Share;

/// <summary>Two stand-in engines meet through the room server's "/rtc" relay on a loopback websocket.</summary>
public sealed class RtcRelayTests : EngineTest
{
    readonly RoomServerHost server = new(new RoomServerOptions());
    readonly List<RtcEngine> engines = [];
    RtcRelayHub hub = null!;

    public RtcRelayTests() : base(0.02f)
    {
        // The base constructor has already made a host. It is replaced by one with a tone as its
        // microphone, which the sound test measures.
        Host.Dispose();
        Host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", DataDir, "--mic", "tone"]));
    }

    // Off the main thread: the host's context runs continuations only when a frame is stepped.
    static void Off(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    void Start()
    {
        // The server is started before its Port is read for the address; RelayOf then turns the
        // socket.io address into the relay's.
        Off(() => server.StartAsync());
        hub = new RtcRelayHub(RtcRelayHub.RelayOf(new Uri($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4")));
    }

    public override void Dispose()
    {
        // The engines go first, while the server they are linked to is still running.
        foreach (var e in engines) e.Dispose();
        Off(() => server.DisposeAsync().AsTask());
        base.Dispose();
    }

    sealed class Events : IRtcEngineEventHandler
    {
        public readonly List<string> Seen = [];
        public readonly List<AudioVolumeInfo[]> Volumes = [];
        public override void OnUserJoined(RtcConnection c, uint uid, int e) => Seen.Add($"joined {uid}");
        public override void OnUserOffline(RtcConnection c, uint uid, USER_OFFLINE_REASON_TYPE r) => Seen.Add($"offline {uid}");
        public override void OnAudioVolumeIndication(RtcConnection c, AudioVolumeInfo[] s, uint n, int t) => Volumes.Add(s);
    }

    /// <summary>
    /// Collects playback frames under a lock, so that frames can be added while the test's thread
    /// counts or reads them.
    /// </summary>
    sealed class Frames : IAudioFrameObserver
    {
        readonly List<byte[]> playback = [];
        public override bool OnPlaybackAudioFrame(string channelId, AudioFrame f)
        {
            lock (playback) playback.Add(f.RawBuffer);
            return true;
        }

        /// <summary>The first channel of each of the last <paramref name="frames"/> frames.</summary>
        public float[][] Each(int frames)
        {
            // Four bytes are one sample of two 16-bit channels, and only the first two are read.
            // Dividing by 32768 brings them into -1 to 1: the bytes 00 40 are 16384 and give 0.5.
            // With fewer frames stored than asked for, all of them are returned.
            lock (playback)
                return [.. playback.TakeLast(frames).Select(b => Enumerable.Range(0, b.Length / 4).Select(i => BitConverter.ToInt16(b, i * 4) / 32768f).ToArray())];
        }

        public int Count
        {
            get { lock (playback) return playback.Count; }
        }

        public float[] Last(int frames) => [.. Each(frames).SelectMany(f => f)];
    }

    (RtcEngine Engine, Events Events) Member(uint uid)
    {
        var e = new RtcEngine(hub);
        engines.Add(e);
        var ev = new Events();
        e.Initialize(new RtcEngineContext("app"));
        // Set before the join, so that members already in the channel are reported to this handler
        // too.
        e.InitEventHandler(ev);
        Assert.Equal(0, e.JoinChannel("", "room", "", uid));
        return (e, ev);
    }

    /// <summary>
    /// Steps the host until the condition holds and returns false when it does not in time. A step
    /// is 0.02 s of host time and the sleep 20 ms, so host time does not outrun the clock and 1000
    /// frames last at least 20 s. The condition is checked once more after the last step.
    /// </summary>
    bool Run(Func<bool> until, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Host.Step();
            Thread.Sleep(20);
        }
        return until();
    }

    static byte[] Pattern(int w, int h)
    {
        // read back bottom row first: the top half red, the bottom half blue, the left column green
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Column 0 is tested first, so green wins over both halves. For 1080 rows, 0 to
                // 539 are blue and 540 to 1079 red.
                byte[] c = x == 0 ? [0, 255, 0, 255] : y >= h / 2 ? [255, 0, 0, 255] : [0, 0, 255, 255];
                c.CopyTo(pixels, (y * w + x) * 4);
            }
        return pixels;
    }

    [Fact]
    public void Pictures_and_sound_cross_the_relay_upright_and_audible()
    {
        Start();
        var (a, _) = Member(1);
        var (b, bEvents) = Member(2);
        Assert.True(Run(() => bEvents.Seen.Contains("joined 1")), "B did not hear of A");
        // Both engines share the host with the tone; with B muted, A is the only member sending
        // sound.
        b.MuteLocalAudioStream(true);
        b.EnableAudioVolumeIndication(200, 3, false);
        var frames = new Frames();
        b.RegisterAudioFrameObserver(frames);

        (int W, int H, byte[] Rgba)? got = null;
        // The range makes a new array of just this picture's bytes, so what is kept does not
        // depend on the array passed in.
        b.SetRemoteVideoSink(1, (uid, rgba, w, h) => got = (w, h, rgba[..(w * h * 4)]));
        uint track = a.CreateCustomVideoTrack();
        // Together with the frame's rotation of 180 this leaves a vertical flip: the rotation
        // reverses rows and columns, and the mirroring puts the columns back. Green therefore
        // stays on the left while red, last in the buffer, comes out on top.
        a.SetVideoEncoderConfiguration(new VideoEncoderConfiguration { dimensions = new VideoDimensions(1280, 720), mirrorMode = VIDEO_MIRROR_MODE_TYPE.VIDEO_MIRROR_MODE_ENABLED });
        var pattern = Pattern(1920, 1080);
        Assert.True(Run(() =>
        {
            // Pushed again on each round until a picture arrives, so the test does not hang on the
            // first one.
            a.PushVideoFrame(new ExternalVideoFrame { buffer = pattern, stride = 1920, height = 1080, rotation = 180 }, track);
            return got is not null;
        }), "no picture crossed the relay");
        var (gw, gh, px) = got!.Value;
        Assert.Equal((1280, 720), (gw, gh));
        byte[] Px(int x, int y) => px[((y * gw + x) * 4)..((y * gw + x) * 4 + 4)];
        // Exact colours hold only if shrinking 1920 to 1280 does not blend: the green column is
        // one pixel wide and would mix with the red beside it.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Px(0, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(1279, 0));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(1279, 719));

        Assert.True(Run(() => frames.Count >= 40 && Spectrum.Rms(frames.Last(20)) > 0.1), "no sound crossed the relay");
        // the pitch frame by frame: a frame that came late or not at all under load leaves a gap that would
        // blur a spectrum over many frames, but not the frames that carry the tone
        var sounding = frames.Each(40).Where(f => Spectrum.Rms(f) > 0.1).Select(f => Spectrum.CrossingHz(f, 48000)).Order().ToArray();
        Assert.True(sounding.Length >= 4, $"only {sounding.Length} of the last 40 frames carried the tone");
        // The pitches are sorted, so this is their median; with 9 sounding frames it is entry 4. A
        // few frames with a wrong pitch hardly move it.
        Assert.InRange(sounding[sounding.Length / 2], 430, 450);
        Assert.True(Run(() => bEvents.Volumes.Any(v => v.Length > 0)), "no volume report");
        Assert.Equal(1u, bEvents.Volumes.First(v => v.Length > 0)[0].uid);

        a.MuteLocalAudioStream(true);
        // After muting, 80 more frames must play and only the last 20 are measured, which leaves
        // 60 for sound already on its way.
        int from = frames.Count;
        Assert.True(Run(() => frames.Count >= from + 80));
        Assert.True(Spectrum.Rms(frames.Last(20)) < 1e-3, "sound still arrives after the microphone was muted");

        a.LeaveChannel();
        Assert.True(Run(() => bEvents.Seen.Contains("offline 1")));
    }

    [Fact]
    public void Forged_and_oversize_messages_are_dropped_and_the_link_stays()
    {
        Start();
        var (b, bEvents) = Member(2);
        (int W, int H)? got = null;
        b.SetRemoteVideoSink(9, (uid, rgba, w, h) => got = (w, h));
        using var forger = new ClientWebSocket();
        // The relay takes the channel and the member's uid from the query, so this plain socket is
        // member 9 to B.
        Off(() => forger.ConnectAsync(new Uri(hub.Server, "?channel=room&uid=9"), CancellationToken.None));
        Assert.True(Run(() => bEvents.Seen.Contains("joined 9")));

        void Send(byte[] m) => Off(() => forger.SendAsync(m, WebSocketMessageType.Binary, true, CancellationToken.None));
        // A 1 x 1 picture whose width and height, the two integers after the common header, are
        // overwritten with 4096.
        var oversize = RtcWire.VideoMessage(9, 1, 1, new byte[4]);
        BitConverter.GetBytes(4096).CopyTo(oversize, RtcWire.HeaderBytes);
        BitConverter.GetBytes(4096).CopyTo(oversize, RtcWire.HeaderBytes + 4);
        Send(oversize);
        // A 2 x 2 picture needs 16 bytes of pixels; 12 are left here.
        var shortBody = RtcWire.VideoMessage(9, 2, 2, new byte[16])[..^4];
        Send(shortBody);
        // Names uid 3 as the sender on a link that joined as 9. The next message is a notice that
        // member 2 has left, sent by a client.
        Send(RtcWire.VideoMessage(3, 2, 2, new byte[16]));
        Send(RtcWire.Notice(RtcWire.Left, 2));
        // All four must be counted as dropped before the good picture is sent, so its arrival
        // shows that the link outlived them.
        Assert.True(Run(() => server.Rtc.Dropped >= 4), $"the relay dropped {server.Rtc.Dropped} of 4 bad messages");

        Send(RtcWire.VideoMessage(9, 2, 2, new byte[16]));
        Assert.True(Run(() => got is not null), "a good picture after bad ones did not arrive");
        Assert.Equal((2, 2), got);
        Assert.DoesNotContain("offline 9", bEvents.Seen);
        Assert.Equal(WebSocketState.Open, forger.State);
    }

    // A receiver that copies each picture; every picture must be whole.
    class PictureLog : IRtcHubPeer
    {
        protected readonly object gate = new();
        protected readonly List<(int W, byte Fill, byte[] Kept)> got = [];
        public volatile bool Joined;

        public void MemberJoined(uint uid) => Joined = true;
        public void MemberLeft(uint uid) { }
        public void Audio(uint uid, byte stream, ReadOnlySpan<byte> pcm) { }
        public void LinkLost(string reason) { }

        public void Video(uint uid, int width, int height, ReadOnlySpan<byte> rgba)
        {
            lock (gate) got.Add((width, Uniform(rgba), rgba.ToArray()));
        }

        // the picture's byte when all its bytes are one, else 0
        protected static byte Uniform(ReadOnlySpan<byte> rgba) => rgba.Length > 0 && !rgba.ContainsAnyExcept(rgba[0]) ? rgba[0] : (byte)0;

        /// <summary>
        /// A snapshot taken under the lock, so a test can walk it while pictures still come in.
        /// </summary>
        public List<(int W, byte Fill, byte[] Kept)> Got
        {
            get { lock (gate) return [.. got]; }
        }
    }

    // A receiver that keeps the hub's arrays and lends back new ones, some of the wrong length.
    sealed class PictureKeeper : PictureLog, IRtcHubPeer
    {
        /// <summary>
        /// Stores the array itself, without a copy, and returns another in exchange. The third,
        /// sixth and every further third picture is answered with 5 bytes, which fit no picture
        /// sent here.
        /// </summary>
        byte[] IRtcHubPeer.KeepVideo(uint uid, int width, int height, byte[] rgba)
        {
            lock (gate)
            {
                got.Add((width, Uniform(rgba), rgba));
                return got.Count % 3 == 0 ? new byte[5] : new byte[rgba.Length];
            }
        }
    }

    [Fact]
    public void Pictures_in_quick_succession_reach_every_member_whole_and_in_order()
    {
        Start();
        var copier = new PictureLog();
        var keeper = new PictureKeeper();
        var sender = new PictureLog();
        using var b = hub.Join("burst", 2, copier);
        using var c = hub.Join("burst", 3, keeper);
        using var a = hub.Join("burst", 1, sender);
        Assert.True(Run(() => sender.Joined && copier.Joined && keeper.Joined), "the members did not meet");
        // sizes change on the way, so reused arrays of the wrong length must be left
        const int Pictures = 40;
        for (int i = 1; i <= Pictures; i++)
        {
            var (w, h) = i % 7 == 0 ? (64, 32) : (320, 180);
            // The fill is the picture's number, 1 to 40, so it shows order and size later and is
            // never the 0 that Uniform returns for mixed bytes.
            byte fill = (byte)i;
            // Even pictures are written by a callback into the hub's span, odd ones come from an
            // array of the caller's, so both overloads are used in turn.
            if (i % 2 == 0) a.SendVideo(w, h, fill, static (rgba, f) => rgba.Fill(f));
            else
            {
                var px = new byte[w * h * 4];
                Array.Fill(px, fill);
                a.SendVideo(w, h, px);
            }
        }
        foreach (var log in new PictureLog[] { copier, keeper })
        {
            Assert.True(Run(() => log.Got.Any(g => g.Fill == Pictures)), "the last picture did not arrive");
            var got = log.Got;
            Assert.All(got, g => Assert.NotEqual(0, g.Fill));
            // The strict comparison fails on a swapped pair and on a repeated picture alike.
            Assert.True(got.Zip(got.Skip(1)).All(p => p.First.Fill < p.Second.Fill), "pictures came out of order or twice");
            Assert.All(got, g => Assert.Equal(g.Fill % 7 == 0 ? 64 : 320, g.W));
        }
        // what the keeper kept is still the picture it was when it came
        Assert.All(keeper.Got, g => Assert.True(!g.Kept.AsSpan().ContainsAnyExcept(g.Fill), $"picture {g.Fill} changed after it was kept"));
    }

    // A picture of 256 x 256 from a raw client, its pixels sent in pieces: whole, cut off by the sender's
    // leaving, or running past its header. The relay passes it on while it comes in; only a whole one may arrive.
    [Theory]
    [InlineData("whole", 0, true)]
    [InlineData("the sender leaves halfway", -128 * 1024, false)]
    [InlineData("longer than its header", 1000, false)]
    public void A_picture_passed_on_as_it_comes_arrives_only_when_whole(string what, int extra, bool arrives)
    {
        Start();
        var log = new PictureLog();
        var sender = new PictureLog();
        using var b = hub.Join("cut", 2, log);
        using var a = hub.Join("cut", 3, sender);
        using var raw = new ClientWebSocket();
        Off(() => raw.ConnectAsync(new Uri(hub.Server, "?channel=cut&uid=9"), CancellationToken.None));
        Assert.True(Run(() => log.Joined && sender.Joined && server.Rtc.Members("cut").Count == 3), "the members did not meet");

        const int Side = 256, Pixels = Side * Side * 4;
        var message = new byte[RtcWire.VideoHeaderBytes + Pixels + Math.Max(extra, 0)];
        RtcWire.WriteVideoHeader(message, 9, Side, Side);
        message.AsSpan(RtcWire.VideoHeaderBytes).Fill(0x42);
        // A negative extra shortens only this length, not the buffer, so the end of the message is
        // never reached in that case.
        int length = extra < 0 ? message.Length + extra : message.Length, half = 128 * 1024;
        void Send(int from, int to) => Off(async () =>
        {
            for (int at = from; at < to; at += 16 * 1024)
            {
                int n = Math.Min(16 * 1024, to - at);
                // The end flag is set only on the piece that reaches the buffer's end. The pieces
                // before it, 16 KiB each, are fragments of one websocket message.
                await raw.SendAsync(message.AsMemory(at, n), WebSocketMessageType.Binary, at + n == message.Length, CancellationToken.None);
            }
        });
        // the first half, then a while for the relay to pass its first pieces on
        Send(0, half);
        // The condition never holds, so this is a plain wait of 10 steps, about 200 ms.
        Run(() => false, 10);
        // Closes the sending side in the middle of a message, with half of the pixels announced
        // still missing.
        if (extra < 0) Off(() => raw.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None));
        else Send(half, length);
        // the relay is done with it: shown, dropped, or its sender gone
        Assert.True(Run(() => extra switch
        {
            0 => log.Got.Count > 0,
            < 0 => server.Rtc.Members("cut").Count == 2,
            _ => server.Rtc.Dropped > 0,
        }), $"{what}: the relay did not finish with the picture");

        // a picture after it shows the relay and B's link kept going
        a.SendVideo(2, 2, (byte)7, static (rgba, f) => rgba.Fill(f));
        Assert.True(Run(() => log.Got.Any(g => g.Fill == 7)), $"{what}: the picture after it did not arrive");
        // The whole list is compared, so a cut or overlong picture must leave no entry at all, not
        // even a partial one before the 2 x 2 picture.
        var expected = arrives ? new[] { (Side, (byte)0x42), (2, (byte)7) } : new[] { (2, (byte)7) };
        Assert.Equal(expected, log.Got.Select(g => (g.W, g.Fill)));
    }

    /// <summary>
    /// The first byte is the kind and the next four the uid, low byte first; null means that no
    /// length is accepted. Kind 4 adds width and height: 2 x 2 gives 13 + 16 = 29, while 4096 x
    /// 4096 or a zero width gives null. Kind 3 has its length after one more byte: 8 gives 10 + 8 =
    /// 18, but 6 and 16777216 give null. Kind 5 counts in a single byte, 6 + 3 = 9, and refuses 0.
    /// A head cut short or of kind 7 gives null too.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0, 0 }, 5)]
    [InlineData(new byte[] { 4, 9, 0, 0, 0, 2, 0, 0, 0, 2, 0, 0, 0 }, 29)]
    [InlineData(new byte[] { 4, 9, 0, 0, 0, 0, 16, 0, 0, 0, 16, 0, 0 }, null)]
    [InlineData(new byte[] { 4, 9, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0 }, null)]
    [InlineData(new byte[] { 3, 9, 0, 0, 0, 0, 8, 0, 0, 0 }, 18)]
    [InlineData(new byte[] { 3, 9, 0, 0, 0, 0, 6, 0, 0, 0 }, null)]
    [InlineData(new byte[] { 3, 9, 0, 0, 0, 0, 0, 0, 0, 1 }, null)]
    [InlineData(new byte[] { 5, 9, 0, 0, 0, 3 }, 9)]
    [InlineData(new byte[] { 5, 9, 0, 0, 0, 0 }, null)]
    [InlineData(new byte[] { 5, 9, 0, 0, 0 }, null)]
    [InlineData(new byte[] { 7, 9, 0, 0, 0 }, null)]
    [InlineData(new byte[] { 4, 9, 0 }, null)]
    public void Message_lengths_are_judged_from_their_headers(byte[] head, int? expected) =>
        Assert.Equal(expected, RtcWire.ExpectedLength(head, head.Length, out _));
}
