using NorvexVR.Engine;
using NorvexVR.Platform;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Capture;

/// <summary>The capture's ffmpeg argument lists, pacing, throttle and audio hand-off, without starting ffmpeg.</summary>
public sealed class CaptureArgumentTests : EngineTest
{
    readonly List<IReadOnlyList<string>> runs = [];

    public CaptureArgumentTests()
    {
        FfmpegCaptureCommand.ResetShared();
        FfmpegCommand.RunnerOverride = (args, _) => { runs.Add(args); return null; };
        Screen.Resize(1920, 1080);
        new SceneObject("ears").AddComponent<AudioListener>();
    }

    public override void Dispose()
    {
        base.Dispose();
        FfmpegCommand.RunnerOverride = null;
        Screen.Resize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    FfmpegCaptureCommand Command(params CaptureSource[] sources)
    {
        var so = new SceneObject("capture");
        so.SetActive(false);
        var c = so.AddComponent<FfmpegCaptureCommand>();
        if (sources.Length > 0) c.CaptureSources = sources;
        c.CaptureOptions = "-c:v libx264 -pix_fmt yuv420p";
        c.CaptureOptionsPath = "\"take one.mp4\"";
        so.SetActive(true);
        return c;
    }

    void StepUntilRun(int count = 1, bool audio = true)
    {
        Assert.True(Host.StepUntil(() =>
        {
            if (audio) Host.Audio.Step(1, keep: false);
            return runs.Count >= count;
        }, 60), "ffmpeg was not started");
    }

    [Fact]
    public void Default_sources_on_1920x1080_give_the_exact_list_with_the_audio_input_after_the_first_listener_block()
    {
        var c = Command();
        Host.Step(6);
        Assert.Empty(runs);
        StepUntilRun();
        var pipes = c.CaptureImp!.Pipes.Paths;
        Assert.Equal(2, pipes.Count);
        Assert.Equal(
            ["-y", "-re", "-loglevel", "quiet", "-r", "30", "-f", "rawvideo", "-s", "853x480", "-pix_fmt", "rgba", "-i", pipes[0],
             "-f", "f32le", "-ar", "48000", "-ac", "2", "-i", pipes[1], "-c:v", "libx264", "-pix_fmt", "yuv420p", "take one.mp4"],
            runs[0]);
        Assert.Equal(2, c.WriterThreads.Count);
        Assert.All(c.WriterThreads, t => Assert.True(t.IsBackground && t.Name!.StartsWith("capture ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Printing_or_progress_keeps_ffmpeg_talking(bool print, bool progress)
    {
        var c = Command();
        c.PrintStdErr = print;
        c.ProgressOnScript = progress;
        StepUntilRun();
        Assert.DoesNotContain("-loglevel", runs[0]);
        Assert.Equal(["-y", "-re", "-r"], runs[0].Take(3));
    }

    [Theory]
    [InlineData(-1, 480, 1920, 1080, 853, 480)]
    [InlineData(1280, 0, 1920, 1080, 1280, 720)]
    [InlineData(0, -1, 1920, 1080, 1920, 1080)]
    [InlineData(640, 360, 1920, 1080, 640, 360)]
    [InlineData(-1, 480, 1920, 0, 0, 480)]
    [InlineData(640, 0, 0, 1080, 640, 0)]
    public void Sizes_below_one_follow_the_pictures_shape(int w, int h, int pw, int ph, int ew, int eh) =>
        Assert.Equal((ew, eh), FfmpegCaptureCommand.Derive(w, h, pw, ph));

    [Fact]
    public void A_1280_by_0_game_view_captures_1280x720()
    {
        Command(new CaptureSource { Width = 1280, Height = 0 });
        StepUntilRun(audio: false);
        Assert.Equal("1280x720", runs[0][runs[0].ToList().IndexOf("-s") + 1]);
    }

    [Fact]
    public void A_mixed_stream_has_the_only_audio_pipe_and_takes_the_listener_once_a_frame_exists()
    {
        var c = Command(new CaptureSource(), new CaptureSource { Type = SourceType.Audio_AudioListener },
            new CaptureSource { Type = SourceType.Audio_Mixed });
        // no listener block is waited for: the mixed stream's channels are known
        StepUntilRun(audio: false);
        var args = runs[0];
        Assert.Equal(1, args.Count(a => a == "f32le"));
        Assert.Equal(2, c.CaptureImp!.Pipes.Paths.Count);
        Assert.Contains(c.CaptureImp.Pipes.Paths[1], args);
        Assert.Null(c.AudioQueue(1));
        c.OnAudioFilterWriteToCaptureAudio(Block(1024, 0.25f), 2, 1);
        Assert.Equal(0, c.AudioQueue(2)!.Count);
        c.DeliverFrame(0, new byte[853 * 480 * 4]);
        c.OnAudioFilterWriteToCaptureAudio(Block(1024, 0.25f), 2, 1);
        Assert.Equal(Block(1024, 0.25f), c.AudioQueue(2)!.Snapshot());
        Assert.Null(c.AudioQueue(1));
    }

    [Fact]
    public void The_mixed_stream_averages_the_listener_with_a_frame_of_the_rooms_voice()
    {
        var c = Command(new CaptureSource(), new CaptureSource { Type = SourceType.Audio_AudioListener },
            new CaptureSource { Type = SourceType.Audio_Mixed });
        StepUntilRun(audio: false);
        c.DeliverFrame(0, new byte[853 * 480 * 4]);
        lock (AudioCaptureObserver.queueAudioDataMixed)
        {
            AudioCaptureObserver.queueAudioDataMixed.Clear();
            // -0.5, 0, 0.5, -0.5 as 16-bit PCM
            AudioCaptureObserver.queueAudioDataMixed.Enqueue([0x00, 0xC0, 0x00, 0x00, 0x00, 0x40, 0x00, 0xC0]);
        }
        c.OnAudioFilterWriteToCaptureAudio(Block(6, 0.25f), 2, 1);
        Assert.Equal([-0.125f, 0.25f, 0.375f, -0.125f], c.AudioQueue(2)!.Snapshot());
        // no voice frame waiting: the listener block alone
        c.OnAudioFilterWriteToCaptureAudio(Block(2, 0.25f), 2, 1);
        Assert.Equal(6, c.AudioQueue(2)!.Count);
    }

    [Fact]
    public void Without_a_listener_source_the_mixed_stream_takes_stream_0_as_the_listener()
    {
        var c = Command(new CaptureSource { Type = SourceType.Audio_Mixed });
        StepUntilRun(audio: false);
        Assert.False(c.hasVideoStream());
        c.OnAudioFilterWriteToCaptureAudio(Block(8, 0.5f), 2, 0);
        // no video stream: no first frame to wait for, the sound goes in at once
        Assert.Equal(Block(8, 0.5f), c.AudioQueue(0)!.Snapshot());
    }

    [Fact]
    public void Audio_before_the_first_frame_is_silence_of_the_same_length()
    {
        var c = Command();
        StepUntilRun();
        var queue = c.AudioQueue(1)!;
        queue.Take([]);
        c.OnAudioFilterWriteToCaptureAudio(Block(6, 0.5f), 2, 1);
        Assert.Equal(new float[6], queue.Snapshot());
        c.DeliverFrame(0, new byte[853 * 480 * 4]);
        c.OnAudioFilterWriteToCaptureAudio(Block(4, 0.5f), 2, 1);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0.5f, 0.5f, 0.5f, 0.5f], queue.Snapshot());
        c.OnAudioFilterWriteToCaptureAudio([], 2, 1);
        Assert.Equal(10, queue.Count);
    }

    [Fact]
    public void A_capture_of_sound_alone_takes_the_sound_at_once()
    {
        var c = Command(new CaptureSource { Type = SourceType.Audio_AudioListener });
        StepUntilRun();
        Assert.Equal(["-y", "-re", "-loglevel", "quiet", "-f", "f32le", "-ar", "48000", "-ac", "2", "-i", c.CaptureImp!.Pipes.Paths[0]], runs[0].Take(12));
        c.AudioQueue(0)!.Take([]);
        c.OnAudioFilterWriteToCaptureAudio(Block(4, 0.5f), 2, 0);
        Assert.Equal(Block(4, 0.5f), c.AudioQueue(0)!.Snapshot());
    }

    [Fact]
    public void Three_streams_due_together_start_two_readbacks_then_the_third_after_the_end_of_the_frame()
    {
        var c = Command(new CaptureSource(), new CaptureSource { Width = 640 }, new CaptureSource { Height = 240 });
        // the first pass runs at the end of the frame that finished the build
        Assert.True(Host.StepUntil(() => c.NextCaptureTime(0) is not null, 20));
        Assert.Equal(3, FfmpegCaptureCommand.CaptureVideoLimitCount);
        Assert.NotNull(c.NextCaptureTime(0));
        Assert.NotNull(c.NextCaptureTime(1));
        Assert.Null(c.NextCaptureTime(2));
        Host.Step();
        Assert.Equal(1, FfmpegCaptureCommand.CaptureVideoLimitCount);
        Assert.NotNull(c.NextCaptureTime(2));
    }

    [Fact]
    public void A_late_stream_advances_from_its_last_target_until_it_catches_up()
    {
        // frames of 0.1 s against a 30 fps stream: every pass is late
        var c = Command(new CaptureSource());
        Assert.True(Host.StepUntil(() => c.NextCaptureTime(0) is not null, 20));
        double first = c.NextCaptureTime(0)!.Value;
        Host.Step(6);
        double next = c.NextCaptureTime(0)!.Value, steps = (next - first) * 30;
        // one capture per pass (every third waits a frame for the throttle), each 1/30 s on from the last target
        Assert.InRange(steps, 3.999, 6.001);
        Assert.Equal(Math.Round(steps), steps, 3);
        Assert.True(next < Time.realtimeSinceStartupAsDouble - 0.3, "the schedule jumped to the current time");
    }

    [Fact]
    public void A_restart_does_not_wait_again_for_a_known_channel_count()
    {
        var c = Command();
        StepUntilRun();
        c.StopFfmpeg();
        Host.Step(2);
        Assert.Null(c.CaptureImp);
        c.StartFfmpeg();
        StepUntilRun(2, audio: false);
        Assert.Equal(runs[0].Count, runs[1].Count);
        Assert.Equal("f32le", runs[1][15]);
    }

    [Fact]
    public void Pipes_are_private_and_gone_after_the_stop()
    {
        if (OperatingSystem.IsWindows()) return;
        var c = Command();
        StepUntilRun();
        var imp = c.CaptureImp!;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(imp.Pipes.Folder));
        foreach (var p in imp.Pipes.Paths)
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(p));
            Assert.True(CapturePipes.IsPipePath(p));
        }
        var threads = c.WriterThreads.ToArray();
        c.StopFfmpeg();
        Host.Step();
        Assert.False(Directory.Exists(imp.Pipes.Folder));
        Assert.True(imp.IsEnd);
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(5)), "a writer did not end"));
    }

    [Fact]
    public void A_missing_listener_refuses_the_start_with_a_log_line()
    {
        foreach (var l in EngineObject.FindObjectsOfType<AudioListener>()) EngineObject.DestroyImmediate(l);
        using var log = new LogCapture();
        var c = Command();
        Host.Step(4);
        Assert.Empty(runs);
        Assert.Null(c.CaptureImp);
        Assert.Contains("Error: the scene has no audio listener to capture.", log.Texts(LogType.Error));
    }

    static float[] Block(int n, float v) => Enumerable.Repeat(v, n).ToArray();
}
