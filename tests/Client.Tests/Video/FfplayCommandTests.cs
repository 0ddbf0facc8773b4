/*
 * Tests the texture player from plain calculations up to real playback. The argument, channel,
 * buffer, parsing and chapter tests call FfplayCommand or FfplayNative directly and need no movie.
 * The tool tests make a movie with ffmpeg, wire the player on an inactive object, activate it and
 * wait for FfinitDone before they check anything. Waiting goes through Until, which steps the
 * host, and the sound tests must step the AudioMixer as well. The drawing path and the speaker
 * mode are static settings shared by the tests, so Dispose puts them back.
 */
using NorvexVR.Engine;
using NorvexVR.Platform;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Video;

/// <summary>The command-line style texture player: its arguments, its buffer, and real playback on both drawing paths.</summary>
public sealed class FfplayCommandTests : CoreStateTest
{
    /// <summary>
    /// Both settings are static and outlive the test object. Without the reset, a later test would
    /// inherit the OpenGL ES path or the six-channel speaker mode.
    /// </summary>
    public override void Dispose()
    {
        GlNative.IsOpenGLES = false;
        FfplayCommand.SpeakerMode = () => AudioSettings.speakerMode;
        base.Dispose();
    }

    [Fact]
    public void Arguments_leave_sound_out_without_a_source_and_keep_quoted_stretches_whole()
    {
        var c = new SceneObject("player").AddComponent<FfplayCommand>();
        c.ExecuteOnStart = false;
        // One string holds the splitting cases: double quotes, single quotes, a Windows line break
        // and a backslash before a line break. The quoted comma and space must stay inside one
        // argument, and the backslash must not appear in the result.
        c.Options = "-loop 0 \"-vf\" \"scale=320:240, hflip\"\r\n-x 'a b'\\\n-sync audio";
        c.InputPath = "movie.mp4";
        c.DefaultPath = FfplayPathKind.PERSISTENT_DATA_PATH;
        string input = Path.Combine(Application.persistentDataPath, "movie.mp4");
        // With no audio source yet, -an comes straight after the program name. The input comes
        // last, its relative name joined to the persistent data folder that DefaultPath selects.
        Assert.Equal(["ffplay", "-an", "-loop", "0", "-vf", "scale=320:240, hflip", "-x", "a b", "-sync", "audio", input], c.BuildArguments());
        c.AudioSourceComponent = c.sceneObject.AddComponent<AudioSource>();
        Assert.DoesNotContain("-an", c.BuildArguments());
        Assert.Equal(["-i", Application.temporaryCachePath + "/x"], FfplayCommand.SplitOptions("-i {TEMPORARY_CACHE_PATH}/x"));
    }

    /// <summary>
    /// Prologic counts as two channels because its surround sound is carried inside an ordinary
    /// stereo pair.
    /// </summary>
    [Theory]
    [InlineData(AudioSpeakerMode.Mono, 1)]
    [InlineData(AudioSpeakerMode.Stereo, 2)]
    [InlineData(AudioSpeakerMode.Quad, 4)]
    [InlineData(AudioSpeakerMode.Surround, 5)]
    [InlineData(AudioSpeakerMode.Mode5point1, 6)]
    [InlineData(AudioSpeakerMode.Mode7point1, 8)]
    [InlineData(AudioSpeakerMode.Prologic, 2)]
    public void The_sound_has_the_channels_of_the_speaker_mode(AudioSpeakerMode mode, int channels) =>
        Assert.Equal(channels, FfplayCommand.ChannelsFor(mode));

    [Fact]
    public void The_frame_buffer_holds_the_rows_the_player_writes_for_every_height()
    {
        // The picture alone needs 1280 * 720 * 4 = 3,686,400 bytes. The expected size is a quarter
        // more, which is room for 180 further rows.
        Assert.Equal(4_608_000, FfplayCommand.FrameBufferBytes(1280, 720));
        // The low heights are the critical ones: the spare rows do not shrink with the picture, so
        // a margin that only grew with the height would be too small here.
        for (int h = 1; h < 20; h++)
            Assert.True(FfplayCommand.FrameBufferBytes(64, h) >= 64 * (h + FfplayNative.SpareRows) * 4, $"height {h}");
    }

    [Fact]
    public void Options_only_the_player_knows_are_translated_or_dropped()
    {
        // Values must be consumed together with their options: if -x were dropped alone, 640 could
        // be mistaken for the input. -autoexit takes no value and is dropped by itself, and -loop
        // 0 means repeating without end, so Loop is true.
        var a = FfplayNative.Parse(["ffplay", "-an", "-ss", "1.5", "-loop", "0", "-autoexit", "-x", "640", "-f", "concat", "in.mp4"]);
        Assert.Equal(("in.mp4", false, 1.5, true), (a.Input, a.Audio, a.Start, a.Loop));
        Assert.Equal(["-autoexit", "-x 640", "-f concat"], a.Dropped);
    }

    /// <summary>
    /// Checks the condition before the first step, so a condition that already holds costs no
    /// frame. The short sleep gives background work real time between frames, and after 20 seconds
    /// the exception names what was missing.
    /// </summary>
    void Until(Func<bool> ready, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!ready())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited for " + what);
            Host.Step();
            Thread.Sleep(5);
        }
    }

    [ToolTheory("ffmpeg")]
    [InlineData(false)]
    [InlineData(true)]
    public void A_movie_plays_into_the_holders_texture_on_either_drawing_path(bool gles)
    {
        GlNative.IsOpenGLES = gles;
        // The counter is static and may already be above zero, so the test compares it with its
        // value from before playback.
        int uploads = GlNative.Uploads;
        string movie = TestMovies.Make(DataDir, seconds: 3);
        var so = new SceneObject("player");
        // The object stays inactive until the path, the texture holder and the listener are set,
        // so the player cannot start half wired or finish its set-up unheard.
        so.SetActive(false);
        var holder = so.AddComponent<VideoTextureHolder>();
        var c = so.AddComponent<FfplayCommand>();
        c.InputPath = movie;
        c.VideoTexture = holder;
        bool done = false;
        c.FfinitDone.AddListener(() => done = true);
        so.SetActive(true);
        Until(() => done, "the set-up");
        var tex = Assert.IsType<Texture2D>(holder.texture);
        Assert.Equal((64, 48), (tex.width, tex.height));
        Assert.Equal(new Vector2Int(64, 48), c.RawVideoFrameSize);
        Assert.Equal(FfplayCommand.FrameBufferBytes(64, 48), c.FrameBuffer.Bytes);
        int start = c.CurrentId;
        // The grey level of a test movie's picture gives its frame number. Reaching 5 proves that
        // new pictures keep arriving and not just a first one.
        Until(() => TestMovies.FrameNumber(tex) >= 5, "the picture to move");
        if (gles) Assert.True(GlNative.Uploads > uploads, "frames went through the uploader");
        // Play during a run must not begin another, so the id stays the same. Only after a full
        // stop does the next Play count one up.
        c.Play();
        Assert.Equal(start, c.CurrentId);
        c.Dispose();
        // Dispose need not finish at once, so the test waits both for the run to end and for the
        // frame buffer's pointer to be cleared before it plays again.
        Until(() => !c.IsRunning && c.FrameBuffer.Buffer == IntPtr.Zero, "the end");
        c.Play();
        Assert.Equal(start + 1, c.CurrentId);
        c.Dispose();
    }

    [ToolFact("ffmpeg")]
    public void A_seek_answers_the_place_asked_for_and_leaves_four_blocks_silent()
    {
        // Fixes the speaker mode so the clip's channel count does not depend on the machine: 5.1
        // must give six channels.
        FfplayCommand.SpeakerMode = () => AudioSpeakerMode.Mode5point1;
        string movie = TestMovies.Make(DataDir, seconds: 4);
        var so = new SceneObject("player");
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        var c = so.AddComponent<FfplayCommand>();
        c.InputPath = movie;
        c.AudioSourceComponent = source;
        bool done = false;
        c.FfinitDone.AddListener(() => done = true);
        so.SetActive(true);
        var mixer = AudioMixer.Current!;
        // Set-up with an audio source is awaited with the mixer stepped too, because Until alone
        // only steps the host.
        Until(() => { mixer.Step(1, keep: false); return done; }, "the set-up");
        Assert.Equal(6, source.clip!.channels);
        Until(() => c.Duration > 0 && c.CurrentTime > 0, "the clock");
        double duration = c.Duration;
        Assert.Equal(4.0, duration, 1);
        c.Seek(0.5);
        // Seek takes a fraction of the duration: 0.5 of about 4 s is about 2 s. The clock must
        // report that place at once, before another frame runs.
        Assert.Equal(duration / 2, c.CurrentTime);
        // Empties what the mixer has collected, so sound from before the seek is not measured as
        // sound after it.
        mixer.Stepped!.Take();
        // the blocks with sound waiting right after the seek stay silent, then the tone comes back from the new place
        int silentFirst = -1;
        float[] last = [];
        Until(() =>
        {
            mixer.Step(1);
            last = Spectrum.Channel(mixer.Stepped!.Take(), 0);
            if (Spectrum.Rms(last) > 0.01) return true;
            silentFirst++;
            return false;
        }, "the sound after the seek");
        // The counter starts at -1 and goes up once per quiet block, so it is one less than the
        // number of silent blocks. Four silent blocks leave it at 3, which is why the constant is
        // also lowered by one.
        Assert.True(silentFirst >= FfplayCommand.SEEKING_AUDIO_FRAMES_START - 1, $"{silentFirst + 1} silent blocks");
        Until(() => { mixer.Step(1, keep: false); return c.CurrentTime > duration / 2; }, "the clock after the seek");
        Assert.InRange(c.CurrentTime, duration / 2, duration / 2 + 1.5);
        c.Dispose();
    }

    /// <summary>
    /// The step counts from the chapter being played: at 0.9 that is the one starting at 0.8, so +1
    /// gives 1.6 and 0 gives 0.8 again. A time a hair before a start already belongs to that
    /// chapter, so 0.7999 with +1 gives 1.6 and not 0.8. Going back too far stops at 0.0, while
    /// going past the last gives null.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1, 0.8)]
    [InlineData(0.9, 1, 1.6)]
    [InlineData(1.7, 1, null)]
    [InlineData(1.7, -1, 0.8)]
    [InlineData(1.0, -5, 0.0)]
    [InlineData(0.7999, 1, 1.6)]
    [InlineData(1.0, 0, 0.8)]
    public void A_chapter_step_goes_from_the_chapter_playing_stops_at_the_first_and_ignores_past_the_last(double at, int step, double? expected) =>
        Assert.Equal(expected, FfplayNative.ChapterStart([0.0, 0.8, 1.6], at, step));

    /// <summary>
    /// An empty list gives null, the same answer as a step past the last chapter.
    /// </summary>
    [Fact]
    public void A_medium_without_chapters_has_no_chapter_to_go_to() => Assert.Null(FfplayNative.ChapterStart([], 1.0, 1));

    // a 3 s movie (frame numbers in its grey, 15 a second) with chapters at 0, 0.8 and 1.6 s
    string ChapterMovie()
    {
        string plain = TestMovies.Make(DataDir, "plain.mp4", seconds: 2.5, audio: false);
        string meta = Path.Combine(DataDir, "chapters.txt");
        // The time base makes the numbers milliseconds. At 15 frames a second, 0.8 s and 1.6 s
        // fall exactly on frames 12 and 24, so each chapter has an unambiguous first picture.
        File.WriteAllText(meta, ";FFMETADATA1\n[CHAPTER]\nTIMEBASE=1/1000\nSTART=0\nEND=800\n[CHAPTER]\nTIMEBASE=1/1000\nSTART=800\nEND=1600\n"
            + "[CHAPTER]\nTIMEBASE=1/1000\nSTART=1600\nEND=2500\n");
        string movie = Path.Combine(DataDir, "chapters.mp4");
        // The second input supplies only metadata and chapters. Copying the streams instead of
        // encoding them again keeps the grey levels that carry the frame numbers.
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-i", plain, "-i", meta, "-map", "0", "-map_metadata", "1", "-map_chapters", "1", "-c", "copy", movie);
        return movie;
    }

    /// <summary>
    /// Puts the player on the holder's object, else on the source's, else on a new one. That object
    /// may already be active, so it is switched off during the wiring. Returns once FfinitDone has
    /// fired; pass stepMixer when sound takes part.
    /// </summary>
    FfplayCommand Started(string movie, VideoTextureHolder? holder = null, AudioSource? source = null, bool stepMixer = false)
    {
        var so = holder?.sceneObject ?? source?.sceneObject ?? new SceneObject("player");
        so.SetActive(false);
        var c = so.AddComponent<FfplayCommand>();
        c.InputPath = movie;
        c.VideoTexture = holder;
        c.AudioSourceComponent = source;
        bool done = false;
        c.FfinitDone.AddListener(() => done = true);
        so.SetActive(true);
        Until(() =>
        {
            if (stepMixer) AudioMixer.Current!.Step(1, keep: false);
            return done;
        }, "the set-up");
        return c;
    }

    [ToolFact("ffmpeg")]
    public void Chapter_steps_show_the_first_frame_of_the_chapter_asked_for()
    {
        var so = new SceneObject("player");
        var holder = so.AddComponent<VideoTextureHolder>();
        var c = Started(ChapterMovie(), holder);
        var tex = Assert.IsType<Texture2D>(holder.texture);
        Until(() => c.HasChapter, "the chapters");
        // Paused, the picture can change only through a chapter step, so an exact frame number can
        // be expected.
        c.TogglePause();
        Until(() => c.Paused, "the pause");
        // Waits for the exact frame, so a wrong chapter shows up as a timeout that names the frame
        // and not as a failed comparison.
        int Shows(int frame)
        {
            Until(() => TestMovies.FrameNumber(tex) == frame, "frame " + frame);
            return frame;
        }
        // chapters start at frames 0, 12 and 24
        c.SeekChapter(1);
        Assert.Equal(12, Shows(12));
        c.SeekChapter(1);
        Assert.Equal(24, Shows(24));
        // past the last: nothing moves
        c.SeekChapter(1);
        // Gives a mistaken seek twenty frames in which to show itself before the picture is
        // compared.
        for (int i = 0; i < 20; i++) Host.Step();
        Assert.Equal(24, TestMovies.FrameNumber(tex));
        c.SeekChapter(-1);
        Assert.Equal(12, Shows(12));
        c.SeekChapter(-5);
        Assert.Equal(0, Shows(0));
        c.Dispose();
    }

    [ToolFact("ffmpeg")]
    public void Cycling_the_sound_channel_moves_to_the_next_sound_stream_and_round()
    {
        string movie = Path.Combine(DataDir, "two-tones.mp4");
        // The two sound streams differ only in pitch, 1000 and 2000 Hz, so the peak frequency
        // tells which one is playing.
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "nullsrc=s=64x48:r=15:d=6,format=yuv420p",
            "-f", "lavfi", "-i", "sine=frequency=1000:sample_rate=48000:duration=6", "-f", "lavfi", "-i", "sine=frequency=2000:sample_rate=48000:duration=6",
            "-map", "0:v", "-map", "1:a", "-map", "2:a", "-c:v", "libx264", "-c:a", "aac", "-shortest", movie);
        var so = new SceneObject("player");
        var source = so.AddComponent<AudioSource>();
        var c = Started(movie, source: source, stepMixer: true);
        var mixer = AudioMixer.Current!;
        // Skips quiet blocks first, then collects at least 4800 samples, 0.1 s at 48000 Hz. That
        // resolves about 10 Hz, fine enough for the 20 Hz margins below.
        double Tone()
        {
            // a tenth of a second of what comes out, once the tone is there
            float[] heard = [];
            Until(() =>
            {
                mixer.Step(1);
                heard = Spectrum.Channel(mixer.Stepped!.Take(), 0);
                return Spectrum.Rms(heard) > 0.01;
            }, "the tone");
            var tenth = new List<float>(heard);
            while (tenth.Count < 4800)
            {
                mixer.Step(1);
                tenth.AddRange(Spectrum.Channel(mixer.Stepped!.Take(), 0));
            }
            return Spectrum.PeakHz(tenth.ToArray(), 48000);
        }
        Assert.InRange(Tone(), 980, 1020);
        c.StreamCycleChannel(FfplayNative.AudioCodecType);
        double after = 0;
        // Sound of the old stream may still come out after the call, so the pitch is measured
        // again and again until it passes 1500 Hz, midway between the tones.
        Until(() => (after = Tone()) > 1500, "the second stream");
        Assert.InRange(after, 1980, 2020);
        // round again to the first
        c.StreamCycleChannel(FfplayNative.AudioCodecType);
        Until(() => Tone() < 1500, "the first stream again");
        // a kind that cannot change here leaves the sound as it is
        c.StreamCycleChannel(0);
        for (int i = 0; i < 10; i++) mixer.Step(1, keep: false);
        Assert.InRange(Tone(), 980, 1020);
        c.Dispose();
    }
}
