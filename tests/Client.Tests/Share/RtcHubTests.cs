/*
 * Exercises RtcEngine through an in-process RtcLocalHub, with the host's microphone replaced by a
 * tone. Member makes an engine, attaches an event log and joins the common channel, so two calls
 * give two members who can hear and see each other. Events records what an engine reports and
 * Frames what it plays. The tests step the host by hand so that work queued between members is
 * delivered, and the sound tests also let real time pass through Run. Engines are remembered in a
 * list and disposed before the host.
 */
using Agora.Rtc;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Share;

/// <summary>Two stand-in engines in one process on one hub: members, pictures, sound, volumes.</summary>
public sealed class RtcHubTests : EngineTest
{
    readonly RtcLocalHub hub = new();
    readonly List<RtcEngine> engines = [];

    public RtcHubTests() : base(0.02f)
    {
        // The base constructor has already made a host without these options, so that one is
        // disposed before a second takes its place. The tone gives the sound test a known pitch to
        // look for.
        Host.Dispose();
        Host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", DataDir, "--mic", "tone"]));
    }

    public override void Dispose()
    {
        // Engines go first, while the host they run on still exists.
        foreach (var e in engines) e.Dispose();
        base.Dispose();
    }

    sealed class Events : IRtcEngineEventHandler
    {
        public readonly List<string> Seen = [];
        public readonly List<AudioVolumeInfo[]> Volumes = [];
        public override void OnJoinChannelSuccess(RtcConnection c, int e) => Seen.Add($"join {c.channelId} {c.localUid}");
        public override void OnUserJoined(RtcConnection c, uint uid, int e) => Seen.Add($"joined {uid}");
        public override void OnUserOffline(RtcConnection c, uint uid, USER_OFFLINE_REASON_TYPE r) => Seen.Add($"offline {uid}");
        public override void OnLeaveChannel(RtcConnection c, RtcStats s) => Seen.Add("leave");
        public override void OnAudioVolumeIndication(RtcConnection c, AudioVolumeInfo[] s, uint n, int t)
        {
            // Locked here and in the tests' reads, so a report that arrives on another thread
            // cannot change the list during an enumeration.
            lock (Volumes) Volumes.Add(s);
        }
    }

    sealed class Frames : IAudioFrameObserver
    {
        public readonly List<byte[]> Playback = [];
        public override bool OnPlaybackAudioFrame(string channelId, AudioFrame f)
        {
            lock (Playback) Playback.Add(f.RawBuffer);
            return true;
        }

        public int Count
        {
            get { lock (Playback) return Playback.Count; }
        }

        public float[] Last(int frames)
        {
            // Each sample frame is 4 bytes, two 16-bit channels, and only the first channel is
            // read. Dividing by 32768 brings it into -1 to just under 1, so 16384 becomes 0.5.
            lock (Playback)
                return Playback.TakeLast(frames).SelectMany(b => Enumerable.Range(0, b.Length / 4).Select(i => BitConverter.ToInt16(b, i * 4) / 32768f)).ToArray();
        }
    }

    (RtcEngine Engine, Events Events) Member(uint uid)
    {
        var e = new RtcEngine(hub);
        // Registered before anything can fail, so Dispose also cleans up an engine whose
        // Initialize or join assertion throws.
        engines.Add(e);
        var ev = new Events();
        Assert.Equal(0, e.Initialize(new RtcEngineContext("app")));
        e.InitEventHandler(ev);
        Assert.Equal(0, e.JoinChannel("", "room", "", uid));
        return (e, ev);
    }

    // real time passes with the engine's clock, as the microphone writes what the clock says
    bool Run(Func<bool> until, int maxFrames = 1000)
    {
        // Each round sleeps 20 ms to match the 0.02 s host step, so the default limit of 1000
        // rounds is about 20 seconds.
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Host.Step();
            Thread.Sleep(20);
        }
        // Checks once more, since the last step may be the one that met the condition.
        return until();
    }

    [Theory]
    [InlineData(0, false, new uint[] { 1, 2, 3, 4 })]
    [InlineData(180, false, new uint[] { 4, 3, 2, 1 })]
    [InlineData(180, true, new uint[] { 3, 4, 1, 2 })]
    [InlineData(0, true, new uint[] { 2, 1, 4, 3 })]
    [InlineData(90, false, new uint[] { 3, 1, 4, 2 })]
    [InlineData(270, false, new uint[] { 2, 4, 1, 3 })]
    public void Pictures_turn_by_their_rotation_and_mirror_by_the_encoder(int rotation, bool mirror, uint[] expected)
    {
        // 2 x 2, pixels numbered in the order of the source rows
        var src = new uint[] { 1, 2, 3, 4 }.SelectMany(BitConverter.GetBytes).ToArray();
        var into = new byte[16];
        // The turn is clockwise: at 90 the rows 1 2 / 3 4 become 3 1 / 4 2, the left column read
        // upwards giving the top row. Mirroring swaps left and right, so 180 with mirror gives 3 4
        // / 1 2.
        RtcEngine.Turn(src, 2, 2, rotation, mirror, into, 2, 2);
        Assert.Equal(expected, Enumerable.Range(0, 4).Select(i => BitConverter.ToUInt32(into, i * 4)));
    }

    [Fact]
    public void Members_hear_of_each_other_and_a_bottom_up_picture_arrives_upright_at_the_encoder_size()
    {
        var (a, aEvents) = Member(1);
        var (b, bEvents) = Member(2);
        Host.Step();
        Assert.Equal(["join room 1", "joined 2"], aEvents.Seen);
        Assert.Equal(["join room 2", "joined 1"], bEvents.Seen);

        (int W, int H, byte[] Rgba)? got = null;
        // The range makes a new array, so the picture stays as it was when the sink ran.
        b.SetRemoteVideoSink(1, (uid, rgba, w, h) => got = (w, h, rgba[..(w * h * 4)]));
        uint track = a.CreateCustomVideoTrack();
        a.SetVideoEncoderConfiguration(new VideoEncoderConfiguration { dimensions = new VideoDimensions(4, 2), mirrorMode = VIDEO_MIRROR_MODE_TYPE.VIDEO_MIRROR_MODE_ENABLED });
        // 8 x 4, read back bottom row first: the top half red, the bottom half blue, the left column green
        var pixels = new byte[8 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
            {
                // The green column tells left from right. Turning by 180 puts it on the right and
                // mirroring brings it back to the left, while rows 2 and 3, red here, end up on
                // top.
                var c = x == 0 ? new byte[] { 0, 255, 0, 255 } : y >= 2 ? [255, 0, 0, 255] : [0, 0, 255, 255];
                c.CopyTo(pixels, (y * 8 + x) * 4);
            }
        // Stride counts pixels, not bytes. An unknown track and a buffer of 10 bytes, where 8 x 4
        // x 4 = 128 are needed, are both refused with -2.
        Assert.Equal(-2, a.PushVideoFrame(new ExternalVideoFrame { buffer = pixels, stride = 8, height = 4, rotation = 180 }, track + 7));
        Assert.Equal(-2, a.PushVideoFrame(new ExternalVideoFrame { buffer = pixels[..10], stride = 8, height = 4, rotation = 180 }, track));
        Assert.Equal(0, a.PushVideoFrame(new ExternalVideoFrame { buffer = pixels, stride = 8, height = 4, rotation = 180 }, track));
        Host.Step();
        Assert.NotNull(got);
        var (w, h, rgba) = got.Value;
        Assert.Equal((4, 2), (w, h));
        byte[] Px(int x, int y) => rgba[((y * w + x) * 4)..((y * w + x) * 4 + 4)];
        // Halving 8 columns to 4 makes output column 0 cover source columns 0 and 1, of which only
        // 0 is green. Pure green is expected, so a scaler that blends neighbours would fail here.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Px(0, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(3, 0));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(3, 1));

        a.LeaveChannel();
        Host.Step();
        Assert.Equal("offline 1", bEvents.Seen[^1]);
        Assert.Equal("leave", aEvents.Seen[^1]);
    }

    [Fact]
    public void A_members_440_hz_microphone_is_heard_in_the_others_output_named_by_the_volume_report_and_stops_when_muted()
    {
        var (a, _) = Member(1);
        var (b, bEvents) = Member(2);
        // With b muted, the tone b receives can only be a's.
        b.MuteLocalAudioStream(true);
        var frames = new Frames();
        b.RegisterAudioFrameObserver(frames);
        b.EnableAudioVolumeIndication(200, 3, false);
        // The count is tested first, so the loudness is measured only once 40 buffers are there
        // for the pitch check that follows.
        Assert.True(Run(() => frames.Count >= 40 && Spectrum.Rms(frames.Last(20)) > 0.1), "no sound reached the other member");
        Assert.InRange(Spectrum.PeakHz(frames.Last(40), 48000), 430, 450);

        var mixer = Host.Audio;
        // What was collected up to now is thrown away, so the spectrum below covers just the four
        // steps that follow.
        mixer.Stepped!.Take();
        mixer.Step(4);
        var output = Spectrum.Channel(mixer.Stepped.Take(), 0);
        Assert.InRange(Spectrum.PeakHz(output, 48000), 430, 450);

        Assert.True(Run(() => { lock (bEvents.Volumes) return bEvents.Volumes.Any(v => v.Length > 0); }), "no volume report");
        lock (bEvents.Volumes) Assert.Equal(1u, bEvents.Volumes.First(v => v.Length > 0)[0].uid);

        a.MuteLocalAudioStream(true);
        int from = frames.Count;
        // Buffers must keep coming while a is muted. Of the 60 awaited only the last 20 are
        // measured, which leaves room for sound already on its way.
        Assert.True(Run(() => frames.Count >= from + 60));
        Assert.True(Spectrum.Rms(frames.Last(20)) < 1e-3, "sound still arrives after the microphone was muted");
    }

    [Fact]
    public void An_engine_without_local_audio_leaves_the_microphone_closed_until_it_is_enabled()
    {
        var e = new RtcEngine(hub);
        engines.Add(e);
        Assert.Equal(0, e.Initialize(new RtcEngineContext("app")));
        e.EnableLocalAudio(false);
        Assert.Equal(0, e.JoinChannel("", "room", "", 7));
        // Joining alone must not open the microphone. A null device name means the default one.
        Assert.False(Microphone.IsRecording(null));
        e.EnableLocalAudio(true);
        Assert.True(Microphone.IsRecording(null));
        e.EnableLocalAudio(false);
        Assert.False(Microphone.IsRecording(null));
        // a second engine's recording is not ended by one that leaves without having opened it
        var (other, _) = Member(8);
        Assert.True(Microphone.IsRecording(null));
        e.LeaveChannel();
        Assert.True(Microphone.IsRecording(null));
        other.LeaveChannel();
        Assert.False(Microphone.IsRecording(null));
    }
}
