using NorvexVR.Engine;
using NorvexVR.Platform;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Video;

/// <summary>The command-line style texture player: its arguments, its buffer, and real playback on both drawing paths.</summary>
public sealed class FfplayCommandTests : CoreStateTest
{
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
        c.Options = "-loop 0 \"-vf\" \"scale=320:240, hflip\"\r\n-x 'a b'\\\n-sync audio";
        c.InputPath = "movie.mp4";
        c.DefaultPath = FfplayPathKind.PERSISTENT_DATA_PATH;
        string input = Path.Combine(Application.persistentDataPath, "movie.mp4");
        Assert.Equal(["ffplay", "-an", "-loop", "0", "-vf", "scale=320:240, hflip", "-x", "a b", "-sync", "audio", input], c.BuildArguments());
        c.AudioSourceComponent = c.sceneObject.AddComponent<AudioSource>();
        Assert.DoesNotContain("-an", c.BuildArguments());
        Assert.Equal(["-i", Application.temporaryCachePath + "/x"], FfplayCommand.SplitOptions("-i {TEMPORARY_CACHE_PATH}/x"));
    }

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
        Assert.Equal(4_608_000, FfplayCommand.FrameBufferBytes(1280, 720));
        for (int h = 1; h < 20; h++)
            Assert.True(FfplayCommand.FrameBufferBytes(64, h) >= 64 * (h + FfplayNative.SpareRows) * 4, $"height {h}");
    }

    [Fact]
    public void Options_only_the_player_knows_are_translated_or_dropped()
    {
        var a = FfplayNative.Parse(["ffplay", "-an", "-ss", "1.5", "-loop", "0", "-autoexit", "-x", "640", "-f", "concat", "in.mp4"]);
        Assert.Equal(("in.mp4", false, 1.5, true), (a.Input, a.Audio, a.Start, a.Loop));
        Assert.Equal(["-autoexit", "-x 640", "-f concat"], a.Dropped);
    }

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
        int uploads = GlNative.Uploads;
        string movie = TestMovies.Make(DataDir, seconds: 3);
        var so = new SceneObject("player");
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
        Until(() => TestMovies.FrameNumber(tex) >= 5, "the picture to move");
        if (gles) Assert.True(GlNative.Uploads > uploads, "frames went through the uploader");
        c.Play();
        Assert.Equal(start, c.CurrentId);
        c.Dispose();
        Until(() => !c.IsRunning && c.FrameBuffer.Buffer == IntPtr.Zero, "the end");
        c.Play();
        Assert.Equal(start + 1, c.CurrentId);
        c.Dispose();
    }

    [ToolFact("ffmpeg")]
    public void A_seek_answers_the_place_asked_for_and_leaves_four_blocks_silent()
    {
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
        Until(() => { mixer.Step(1, keep: false); return done; }, "the set-up");
        Assert.Equal(6, source.clip!.channels);
        Until(() => c.Duration > 0 && c.CurrentTime > 0, "the clock");
        double duration = c.Duration;
        Assert.Equal(4.0, duration, 1);
        c.Seek(0.5);
        Assert.Equal(duration / 2, c.CurrentTime);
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
        Assert.True(silentFirst >= FfplayCommand.SEEKING_AUDIO_FRAMES_START - 1, $"{silentFirst + 1} silent blocks");
        Until(() => { mixer.Step(1, keep: false); return c.CurrentTime > duration / 2; }, "the clock after the seek");
        Assert.InRange(c.CurrentTime, duration / 2, duration / 2 + 1.5);
        c.Dispose();
    }
}
