/*
 * Runs the decoder on movies whose frames carry their number, so a test can tell from the texture
 * which frame is shown. Open starts the decoder, FirstFrame polls until a picture is in a texture,
 * and NextFrame moves the engine clock by one step and shows what is due. Decoding takes real time
 * while the playing position follows the engine clock, so WaitFor lets the decoder catch up before
 * a result is compared.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Video;

/// <summary>The decoder against real ffmpeg on a movie made in the test: frames, their times, seeks, sound and failures.</summary>
public sealed class FfmpegDecoderTests : EngineTest
{
    const int Fps = 15;

    /// <summary>
    /// One engine step lasts one movie frame, so after Play from the start the n-th step makes
    /// frame n due.
    /// </summary>
    public FfmpegDecoderTests() : base(1f / Fps) { }

    FfmpegDecoder Open(string path, int channels = 2)
    {
        var d = new FfmpegDecoder(MediaInput.Check(path, [DataDir]), channels);
        d.Open();
        return d;
    }

    // Waits (in real time, the engine clock standing) until the decoder has what the next frame needs.
    static void WaitFor(Func<bool> ready, string what)
    {
        // A decoder that never delivers ends in a TimeoutException after 20 seconds. The condition
        // is evaluated again and again, about every 5 milliseconds, and may do work of its own,
        // such as calling Update.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!ready())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited for " + what);
            Thread.Sleep(5);
        }
    }

    static Texture2D FirstFrame(FfmpegDecoder d)
    {
        Texture2D? tex = null;
        WaitFor(() =>
        {
            // Fails at once with the decoder's own error instead of waiting out the time limit.
            // The texture is made only when the decoder is Ready and Info gives the picture size;
            // until then Update gets null.
            if (d.State == DecoderState.Failed) throw new Xunit.Sdk.XunitException(d.Error);
            if (d.State == DecoderState.Ready) tex ??= new Texture2D(d.Info.Width, d.Info.Height, TextureFormat.RGBA32, false);
            return d.Update(tex);
        }, "the first frame");
        return tex!;
    }

    // One engine frame: the clock moves on, then the decoder shows what is due once it has it.
    bool NextFrame(FfmpegDecoder d, Texture2D tex)
    {
        Host.Step();
        double due = d.PlayClock;
        // Any one of three is enough: the queue is full, it reaches the due frame (less half a
        // frame, 1/30 s, for rounding), or no more pictures come. A full queue must count, because
        // after a stall it may hold only older frames and gets no room until Update takes some.
        WaitFor(() => d.FramesQueued >= FfmpegDecoder.QueuedFrames || d.LastQueuedPts >= due - 0.5 / Fps || d.PictureStreamEnded, "a frame");
        return d.Update(tex);
    }

    [ToolFact("ffmpeg")]
    public void Frames_come_upright_in_order_each_at_its_time()
    {
        using var d = Open(TestMovies.Make(DataDir), channels: 0);
        var tex = FirstFrame(d);
        Assert.Equal((64, 48, 15.0, 2.0), (d.Info.Width, d.Info.Height, d.Info.FrameRate, d.Info.Duration));
        Assert.Equal(0, TestMovies.FrameNumber(tex));
        d.Play();
        var seen = new List<int>();
        for (int i = 1; i < 30; i++)
        {
            Assert.True(NextFrame(d, tex), $"frame {i} came at its time");
            seen.Add(TestMovies.FrameNumber(tex));
        }
        Assert.Equal(Enumerable.Range(1, 29), seen);
        Assert.Equal(0, d.FramesDropped);
        // the clock runs past the last frame: the movie ends there
        Host.Step(2);
        WaitFor(() => { d.Update(tex); return d.Ended; }, "the end");
        Assert.False(d.IsPlaying);
        Assert.Equal(2.0, d.Position, 3);
    }

    [ToolFact("ffmpeg")]
    public void A_stalled_frame_loop_skips_late_frames_and_shows_the_due_one()
    {
        using var d = Open(TestMovies.Make(DataDir), channels: 0);
        var tex = FirstFrame(d);
        d.Play();
        WaitFor(() => d.FramesQueued == FfmpegDecoder.QueuedFrames, "a full queue");
        Host.AdvanceClock(4.0 / Fps);
        // frames 1 to 3 wait; 5 is due: the newest waiting one is shown, the older ones are skipped
        Assert.True(NextFrame(d, tex));
        Assert.Equal(3, TestMovies.FrameNumber(tex));
        Assert.Equal(2, d.FramesDropped);
        // the reader catches up: the due frame again
        Assert.True(NextFrame(d, tex));
        Assert.Equal(6, TestMovies.FrameNumber(tex));
        // Frames 4 and 5 are skipped now, after 1 and 2 before.
        Assert.Equal(4, d.FramesDropped);
    }

    [ToolFact("ffmpeg")]
    public void Seeks_land_on_their_frame_playing_or_paused()
    {
        using var d = Open(TestMovies.Make(DataDir), channels: 0);
        var tex = FirstFrame(d);
        d.Play();
        for (int i = 0; i < 3; i++) NextFrame(d, tex);
        d.Seek(1.0);
        // Polled without a step: the picture must come while the clock stands. 1.0 s at 15 frames
        // a second is frame 15.
        WaitFor(() => d.Update(tex), "the frame of the seek");
        Assert.Equal(15, TestMovies.FrameNumber(tex));
        Assert.True(NextFrame(d, tex));
        Assert.Equal(16, TestMovies.FrameNumber(tex));

        d.Pause();
        d.Seek(20.0 / Fps);
        WaitFor(() => d.Update(tex), "the frame of the paused seek");
        Assert.Equal(20, TestMovies.FrameNumber(tex));
        Host.Step(5);
        Assert.False(d.Update(tex), "paused: the picture stands");
        Assert.Equal(20.0 / Fps, d.Position, 3);
        d.Play();
        Assert.True(NextFrame(d, tex));
        Assert.Equal(21, TestMovies.FrameNumber(tex));
    }

    [ToolFact("ffmpeg")]
    public void A_looping_movie_starts_again_after_its_last_frame()
    {
        using var d = Open(TestMovies.Make(DataDir, seconds: 1), channels: 0);
        d.Loop = true;
        var tex = FirstFrame(d);
        d.Play();
        var seen = new List<int>();
        // 19 steps over a movie of 15 frames show 1 to 14, then 0 to 4 of the second round. The
        // position starts again with the round and ends at 4 / 15 s.
        for (int i = 1; i < 20; i++)
        {
            Assert.True(NextFrame(d, tex));
            seen.Add(TestMovies.FrameNumber(tex));
        }
        Assert.Equal([.. Enumerable.Range(1, 14), .. Enumerable.Range(0, 5)], seen);
        Assert.False(d.Ended);
        Assert.InRange(d.Position, 4.0 / Fps - 0.01, 4.0 / Fps + 0.01);
    }

    [ToolFact("ffmpeg")]
    public void The_sound_goes_through_a_streamed_clip_into_the_mixer_at_one_kilohertz()
    {
        using var d = Open(TestMovies.Make(DataDir));
        var tex = FirstFrame(d);
        var so = new SceneObject("speaker");
        var source = so.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("Audio", 2 * AudioSettings.OutputRate, 2, AudioSettings.OutputRate, true, data =>
        {
            // ReadAudio may return fewer samples than the buffer holds; clearing the rest makes
            // the gap silent.
            int n = d.ReadAudio(data);
            Array.Clear(data, n, data.Length - n);
        });
        source.loop = true;
        source.Play();
        d.Play();
        var mixer = AudioMixer.Current!;
        int blocks = 0;
        for (int i = 1; i < 20; i++)
        {
            NextFrame(d, tex);
            // keep the mix with the picture: the blocks that fit into the time shown so far
            int want = (int)(i / (double)Fps * AudioSettings.OutputRate / AudioSettings.BlockFrames);
            WaitFor(() => d.AudioQueued >= (want - blocks) * AudioSettings.BlockFrames * 2, "sound");
            mixer.Step(want - blocks);
            blocks = want;
        }
        var left = Spectrum.Channel(mixer.Stepped!.Take(), 0);
        // Leaves out the first quarter, so that the start of the sound does not disturb the
        // measurement.
        var steady = left.AsSpan(left.Length / 4);
        Assert.InRange(Spectrum.PeakHz(steady, AudioSettings.OutputRate), 995, 1005);
        Assert.InRange(Spectrum.Rms(steady), 0.05, 1);
    }

    /// <summary>
    /// Half a file must lead to Failed, with an error that names the file and carries the reason,
    /// and Play on a failed decoder must leave it not playing.
    /// </summary>
    [ToolFact("ffmpeg")]
    public void A_truncated_movie_ends_with_an_error_not_a_hang()
    {
        string path = TestMovies.Make(DataDir);
        var bytes = File.ReadAllBytes(path);
        string cut = Path.Combine(DataDir, "cut.mp4");
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        using var log = new LogCapture();
        using var d = Open(cut);
        WaitFor(() => { d.Update(null); return d.State != DecoderState.Opening; }, "the verdict");
        Assert.Equal(DecoderState.Failed, d.State);
        Assert.Contains("cut.mp4", d.Error);
        Assert.Contains("Invalid data found", d.Error);
        d.Play();
        Assert.False(d.IsPlaying);
    }
}
