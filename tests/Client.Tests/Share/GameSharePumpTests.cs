/*
 * Checks the screen share pump by setting its state by hand, stepping frames and reading what a
 * recording engine was told. For video, the pump arms bStartCapture at intervals, the render pass
 * feature moves an armed share camera to InCapture, and PushVideoFrame sends the bytes in
 * _shareData. For sound, a listener tap writes 16-bit bytes into the ring _audioBuffer and
 * PushAudioChunk takes them out in fixed chunks. The engine hangs on a separate holder component,
 * so a test can take it away from the pump.
 */
using Agora.Rtc;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Share;

/// <summary>The share pump with a recording engine: pacing, capture states, the sound ring and push, tracks.</summary>
public sealed class GameSharePumpTests : EngineTest
{
    readonly RecordingRtcEngine engine = new();
    readonly AgoraScreenShareControllerForPC holder;
    readonly AgoraGameShareController pump;
    readonly Camera shareCamera;

    /// <summary>
    /// Each step lasts 1/72 of a second, which the capture counts below rely on.
    /// </summary>
    public GameSharePumpTests() : base(1f / 72f)
    {
        holder = new SceneObject("Holder").AddComponent<AgoraScreenShareControllerForPC>();
        holder.AgoraEngine = engine;
        pump = new SceneObject("Pump").AddComponent<AgoraGameShareController>();
        // Sound is off by default here, so StartShareVideo in the video tests brings no sound into
        // play.
        pump.bEnableRecordingAudio = false;
        shareCamera = new SceneObject("ShareCamera").AddComponent<Camera>();
        pump.m_Camera = shareCamera;
        Host.Step();
    }

    public override void Dispose()
    {
        // The share is stopped while the scene still exists. The pass feature is installed
        // statically and would otherwise stay for the next test.
        pump.StopShareVideo();
        CaptureCameraImagePassFeature.Uninstall();
        base.Dispose();
    }

    // Steps a second of frames, ending every armed capture at once as a working pass would; counts the captures.
    int CapturesInOneSecond()
    {
        int n = 0;
        for (int i = 0; i < 72; i++)
        {
            Host.Step();
            if (pump.bStartCapture != CaptureProcessState.Start) continue;
            n++;
            // Marks the capture as finished so that the next interval can arm a new one. Left at
            // Start it would be counted again on every following frame.
            pump.bStartCapture = CaptureProcessState.End;
        }
        return n;
    }

    /// <summary>
    /// A capture needs whole frames to cover the interval, and the time left over is not carried
    /// on. Two frames last 0.028 s and three 0.042 s, so both 0.03 and 1/30 need three frames,
    /// giving 72 / 3 = 24 captures.
    /// </summary>
    [Fact]
    public void At_72_frames_a_second_every_third_frame_is_captured_and_the_rate_follows_FrameCount()
    {
        pump.StartShareVideo();
        Assert.Equal(0.03f, pump.timerender);
        Assert.Equal(24, CapturesInOneSecond());
        pump.FrameCount = 30;
        Assert.Equal(1f / 30f, pump.timerender);
        Assert.Equal(24, CapturesInOneSecond());
        pump.FrameCount = 10;
        // An interval of 0.1 s is 7.2 frames, rounded up to 8, so 72 / 8 = 9 captures and not 10.
        Assert.Equal(9, CapturesInOneSecond());
    }

    [Fact]
    public void The_first_capture_is_armed_on_the_first_interval_and_an_unfinished_one_is_rearmed_after_four()
    {
        pump.StartShareVideo();
        Host.Step(2);
        Assert.Equal(CaptureProcessState.End, pump.bStartCapture);
        Host.Step();
        Assert.Equal(CaptureProcessState.Start, pump.bStartCapture);
        // Plays a capture that began and never came back. Each further interval of three frames
        // raises the error count, and the fourth resets it to 0 and arms again.
        pump.bStartCapture = CaptureProcessState.InCapture;
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Host.Step(3);
            counts.Add(pump.nCaptureErrorCount);
        }
        Assert.Equal([1, 2, 3, 0], counts);
        Assert.Equal(CaptureProcessState.Start, pump.bStartCapture);
    }

    [Fact]
    public void The_pass_takes_only_the_share_camera_while_armed_and_while_sharing()
    {
        var feature = CaptureCameraImagePassFeature.Installed!;
        var other = new SceneObject("Other").AddComponent<Camera>();
        // The flags are set directly and no frame is stepped, so only the feature can change the
        // state.
        pump.bRecordingVideo = true;
        pump.bStartCapture = CaptureProcessState.Start;
        feature.AddRenderPasses(null, other);
        // Another camera must leave the capture armed, or the share camera would find nothing to
        // take.
        Assert.Equal(CaptureProcessState.Start, pump.bStartCapture);
        Assert.Empty(other.GetCommandBuffers(CameraEvent.BeforeImageEffects));

        feature.AddRenderPasses(null, shareCamera);
        Assert.Equal(CaptureProcessState.InCapture, pump.bStartCapture);
        var armed = Assert.Single(shareCamera.GetCommandBuffers(CameraEvent.BeforeImageEffects));
        Assert.Equal("CustomRenderPass", armed.name);
        Assert.Equal(1, armed.BlitCount);
        // The state is already InCapture, so a second pass in the same capture adds no second
        // buffer.
        feature.AddRenderPasses(null, shareCamera);
        Assert.Single(shareCamera.GetCommandBuffers(CameraEvent.BeforeImageEffects));
        Assert.Equal(CaptureProcessState.InCapture, pump.bStartCapture);

        pump.bRecordingVideo = false;
        pump.bStartCapture = CaptureProcessState.Start;
        feature.AddRenderPasses(null, shareCamera);
        Assert.Equal(CaptureProcessState.Start, pump.bStartCapture);
    }

    sealed class Tint : Behaviour
    {
        /// <summary>
        /// Having this method is what makes the component count as an image effect; the picture
        /// itself does not matter.
        /// </summary>
        void OnRenderImage(RenderTexture source, RenderTexture destination) => _ = (source, destination);
    }

    // a camera drawing into a texture of the share size is read as it is, unless its picture changes after the scene
    [Theory]
    [InlineData(4, 2, false, false, 0)]
    [InlineData(8, 4, false, false, 1)]
    [InlineData(4, 2, true, false, 1)]
    [InlineData(4, 2, false, true, 1)]
    public void The_pass_copies_only_when_the_cameras_target_is_not_the_share_picture(int w, int h, bool effect, bool lateBuffer, int copies)
    {
        pump.maxWidthSize = 4;
        pump.maxHeightSize = 2;
        shareCamera.targetTexture = new RenderTexture(w, h, 24);
        if (effect) shareCamera.sceneObject.AddComponent<Tint>();
        if (lateBuffer) shareCamera.AddCommandBuffer(CameraEvent.AfterEverything, new CommandBuffer());
        pump.bRecordingVideo = true;
        pump.bStartCapture = CaptureProcessState.Start;
        CaptureCameraImagePassFeature.Installed!.AddRenderPasses(null, shareCamera);
        // The capture begins in all four cases; only the need for a copy differs.
        Assert.Equal(CaptureProcessState.InCapture, pump.bStartCapture);
        // The copy is a command buffer on the camera, so no buffer means the target texture is
        // read directly.
        Assert.Equal(copies, shareCamera.GetCommandBuffers(CameraEvent.BeforeImageEffects).Length);
        Assert.Equal(effect || lateBuffer, shareCamera.hasStepsAfterScene);
        pump.bRecordingVideo = false;
    }

    [Fact]
    public void A_frame_of_the_wrong_size_is_dropped_and_one_of_the_share_size_is_pushed_turned()
    {
        pump.maxWidthSize = 4;
        pump.maxHeightSize = 2;
        pump.CreateVideoTrack();
        using var log = new LogCapture();
        // A 4 by 2 picture with four bytes a pixel needs 32 bytes. These 28 are logged and dropped
        // before reaching the engine.
        pump._shareData = new byte[4 * 2 * 4 - 4];
        pump.PushVideoFrame(false);
        Assert.Contains("The size of the collected image data does not match the current screen size", log.Texts(LogType.Log));
        Assert.Empty(engine.Videos);

        pump._shareData = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        pump.PushVideoFrame(false);
        var f = Assert.Single(engine.Videos);
        // The stride counts pixels, not bytes, so it is 4 and not 16. The turn is left to the
        // receiver as a rotation of 180, and the bytes go out in their given order.
        Assert.Equal((VIDEO_BUFFER_TYPE.VIDEO_BUFFER_RAW_DATA, VIDEO_PIXEL_FORMAT.VIDEO_PIXEL_RGBA, 4, 2, 180), (f.type, f.format, f.stride, f.height, f.rotation));
        Assert.Equal((0, 0, 0, 0), (f.cropLeft, f.cropTop, f.cropRight, f.cropBottom));
        Assert.Equal(pump._shareData, f.buffer);
        // Ticks are 100 ns long, so dividing by 10000 gives the timestamp in milliseconds.
        Assert.InRange(f.timestamp, DateTime.Now.Ticks / 10000 - 60_000, DateTime.Now.Ticks / 10000);
        Assert.Equal($"PushVideoFrame {pump.VIDEO_TRACK_ID}", engine.Calls[^1]);
    }

    [Fact]
    public void A_capture_of_its_own_size_is_pushed_with_that_size()
    {
        pump.CreateVideoTrack();
        var data = pump.CaptureBuffer(6, 3);
        // The size travels with the data, so the frame is 6 by 3 although maxWidthSize and
        // maxHeightSize were not set to that.
        pump.TakeCapture(data, 6, 3);
        pump.PushVideoFrame(false);
        var f = Assert.Single(engine.Videos);
        Assert.Equal((6, 3), (f.stride, f.height));
    }

    [Fact]
    public void Tracks_are_made_after_the_old_ones_go_audio_before_video()
    {
        using var log = new LogCapture();
        // With no tracks made yet, destroying must not reach the engine.
        pump.DestroyVideoTrack();
        Assert.Empty(engine.Calls);
        pump.CreateVideoTrack();
        pump.CreateVideoTrack();
        // The engine numbers tracks in order of creation: video 1 and audio 2 first, then 3 and 4.
        // The second call removes 2 before 1 and only then makes new ones.
        Assert.Equal([
            "CreateCustomVideoTrack", "CreateCustomAudioTrack AUDIO_TRACK_DIRECT False",
            "DestroyCustomAudioTrack 2", "DestroyCustomVideoTrack 1",
            "CreateCustomVideoTrack", "CreateCustomAudioTrack AUDIO_TRACK_DIRECT False",
        ], engine.Calls);
        Assert.Equal((3u, 4u), (pump.VIDEO_TRACK_ID, pump.AUDIO_TRACK_ID));
        Assert.Contains("CreateCustomAudioTrack id:4", log.Texts(LogType.Log));
        pump.DestroyVideoTrack();
        // Zero stands for no track, so a later destroy has nothing to remove.
        Assert.Equal((0u, 0u), (pump.VIDEO_TRACK_ID, pump.AUDIO_TRACK_ID));
    }

    [Fact]
    public void Without_an_engine_tracks_fail_aloud_and_pushes_and_configuration_do_nothing()
    {
        holder.AgoraEngine = null;
        Assert.Throws<InvalidOperationException>(pump.CreateVideoTrack);
        pump.SetVideoConfig(1280, 720, 1, 0);
        // The buffer has the full expected size, so it is the missing engine and not the size
        // check that stops the push.
        pump._shareData = new byte[pump.maxWidthSize * pump.maxHeightSize * 4];
        pump.PushVideoFrame(false);
        Assert.Empty(engine.Calls);
    }

    [Fact]
    public void The_encoder_configuration_takes_the_frame_rate_and_a_balanced_preference()
    {
        pump.FrameCount = 24;
        pump.SetVideoConfig(1280, 720, 1, 0);
        // The 24 comes from FrameCount, as no argument of the call carries a rate.
        Assert.Equal("SetVideoEncoderConfiguration 1280x720 24 ORIENTATION_MODE_ADAPTIVE VIDEO_MIRROR_MODE_ENABLED MAINTAIN_BALANCED", Assert.Single(engine.Calls));
    }

    [Fact]
    public void Saving_writes_a_png_even_without_an_engine()
    {
        holder.AgoraEngine = null;
        pump.maxWidthSize = 2;
        pump.maxHeightSize = 2;
        // Four RGBA pixels, 16 bytes, which matches the 2 by 2 size set above.
        pump._shareData = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        // Passing true saves the picture, and this happens without an engine to push to.
        pump.PushVideoFrame(true);
        var png = Assert.Single(Directory.GetFiles(Application.persistentDataPath, "tex_*.png"));
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((2, 2), (img.Width, img.Height));
    }

    [Fact]
    public void Stopping_with_nothing_running_only_clears_flags()
    {
        // The flag is set without starting a share, so there are no tracks or thread to end and
        // the engine hears nothing.
        pump.bRecordingVideo = true;
        pump.StopShareVideo();
        Assert.False(pump.bRecordingVideo);
        Assert.False(pump.bRecordingAudio);
        Assert.Empty(engine.Calls);
    }

    [Fact]
    public void A_ring_of_exactly_one_chunk_pushes_nothing_and_one_byte_more_pushes_one_chunk()
    {
        pump.CreateVideoTrack();
        pump._audioBuffer = new CircularBuffer<byte>(AgoraGameShareController.RingBytes, true);
        // Set directly instead of through StartShareVideo, so no push thread runs and the test
        // alone empties the ring.
        pump.bRecordingAudio = true;
        var frame = pump.NewSoundFrame(out int interval);
        // A chunk is 100 ms of sound: 48000 / 10 = 4800 samples for each of 2 channels, at 2 bytes
        // each, makes 19200 bytes.
        Assert.Equal((4800, 19200, 100, 2, 48000), (frame.samplesPerChannel, frame.RawBuffer.Length, interval, frame.channels, frame.samplesPerSec));
        var ring = pump._audioBuffer;
        for (int i = 0; i < 19200; i++) ring.Put((byte)i);
        // The ring must hold more than a chunk, not just as much. The result is -1 for too little
        // sound, the engine's 0 after a push, and null once recording is off.
        Assert.Equal(-1, pump.PushAudioChunk(frame));
        Assert.Empty(engine.Sounds);
        ring.Put(7);
        Assert.Equal(0, pump.PushAudioChunk(frame));
        var sent = Assert.Single(engine.Sounds);
        Assert.Equal(Enumerable.Range(0, 19200).Select(i => (byte)i), sent);
        Assert.Equal(1, ring.Size);
        // The byte left over is the last one put in, so the chunk came from the front of the ring.
        Assert.Equal(7, ring.Get());
        pump.bRecordingAudio = false;
        Assert.Null(pump.PushAudioChunk(frame));
    }

    [Fact]
    public void The_first_push_waits_for_a_tap_block_beyond_the_chunk()
    {
        pump.CreateVideoTrack();
        pump._audioBuffer = new CircularBuffer<byte>(AgoraGameShareController.RingBytes, true);
        pump.bRecordingAudio = true;
        var frame = pump.NewSoundFrame(out _);
        var ring = pump._audioBuffer;
        // five tap blocks of 1024 stereo frames: more than a chunk, but not a chunk and a block
        for (int i = 0; i < 5 * 4096; i++) ring.Put(1);
        // The reserve is added to the chunk: 19200 + 4096 = 23296 bytes are needed. Five blocks
        // give 20480, too few, and six give 24576. The push still takes only 19200 and leaves
        // 5376.
        Assert.Equal(-1, pump.PushAudioChunk(frame, reserve: 4096));
        for (int i = 0; i < 4096; i++) ring.Put(1);
        Assert.Equal(0, pump.PushAudioChunk(frame, reserve: 4096));
        // later ticks need only the chunk
        Assert.Equal(6 * 4096 - 19200, ring.Size);
        pump.bRecordingAudio = false;
    }

    [Fact]
    public void The_ring_drops_the_oldest_byte_when_full_and_an_empty_ring_says_so()
    {
        var ring = new CircularBuffer<byte>(3, true);
        // The fourth byte pushes out the 1, so a slow reader loses old sound and the writer is not
        // held up.
        foreach (byte b in new byte[] { 1, 2, 3, 4 }) ring.Put(b);
        Assert.Equal([2, 3, 4], new[] { ring.Get(), ring.Get(), ring.Get() });
        Assert.Equal("Buffer is empty.", Assert.Throws<InvalidOperationException>(() => ring.Get()).Message);
    }

    [Fact]
    public void The_tap_turns_a_block_into_16_bit_bytes()
    {
        pump._audioBuffer = new CircularBuffer<byte>(AgoraGameShareController.RingBytes, true);
        var tap = new SceneObject("Listener").AddComponent<GameShareCaptchAudio>();
        var block = new float[2048];
        block[0] = 1.5f;
        block[1] = -1f;
        block[2] = float.PositiveInfinity;
        block[3] = 0.5f;
        tap.OnAudioFilterRead(block, 2);
        var ring = pump._audioBuffer;
        Assert.Equal(4096, ring.Size);
        var first = new byte[8];
        ring.Get(first);
        // Samples are clamped, scaled by 32767, cut to whole numbers and stored low byte first. So
        // 1.5 gives 7FFF, -1 gives -32767 or 8001, and 0.5 gives 16383 or 3FFF. Infinity becomes
        // silence.
        Assert.Equal(new byte[] { 0xFF, 0x7F, 0x01, 0x80, 0, 0, 0xFF, 0x3F }, first);
    }

    [Fact]
    public void Sound_is_pushed_on_a_grid_from_the_listener_tap_and_stops_with_the_share()
    {
        pump.bEnableRecordingAudio = true;
        // The listener must exist before the share starts, because the tap is attached to it then.
        new SceneObject("Listener").AddComponent<AudioListener>();
        pump.CreateVideoTrack();
        pump.StartShareVideo();
        Assert.NotNull(pump.audioCaptch);
        var block = new float[2048];
        // Ten blocks of 4096 bytes make 40960, enough for two chunks with 2560 left over.
        for (int i = 0; i < 10; i++) pump.audioCaptch!.OnAudioFilterRead(block, 2);
        // Chunks are pushed from another thread in real time, so the test waits by the clock and
        // does not step frames.
        Assert.True(SpinWait.SpinUntil(() => engine.Sounds.Count >= 2, 10_000), "no sound was pushed");
        pump.StopShareVideo();
        Assert.Null(pump._pushAudioFrameThread);
        int pushed = engine.Sounds.Count;
        // The thread has ended, so the numbers stand still. Bytes put in minus bytes pushed must
        // equal what is left, which shows that no byte was lost or sent twice.
        Assert.Equal(40960 - pushed * 19200, pump._audioBuffer!.Size);
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, true)]
    [InlineData(RuntimePlatform.Windows, true)]
    [InlineData(RuntimePlatform.macOS, true)]
    [InlineData(RuntimePlatform.Editor, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.iOS, false)]
    public void Desktops_count_as_a_pc(RuntimePlatform platform, bool pc)
    {
        // The platform is an option given when the host is built, so the current host has to make
        // way for a new one.
        Host.Dispose();
        var o = Options();
        o.Platform = platform;
        Host = new HeadlessHost(0.1f, o);
        Assert.Equal(pc, AgoraScreenShareControllerForPC.IsApplicationRunInPC());
    }
}
