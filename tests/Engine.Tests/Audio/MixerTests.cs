/*
 * Runs the audio mixer by hand and examines the samples it produces. Sine makes a clip with a
 * known pitch and level, Source puts it in the scene, and Mix steps the host, mixes a number of
 * blocks and takes the output as interleaved stereo. The tests cover playback, volume, spatial
 * sound, filter callbacks, streamed clips and destruction during a block. Two of them call the
 * mixer from a second thread to check where callbacks run and what happens when a source goes
 * away.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Audio;

/// <summary>The mixer on the stepped sink: what comes out, block by block, checked by its spectrum and level.</summary>
public sealed class MixerTests : EngineTest
{
    const int Rate = AudioSettings.OutputRate;
    const int Block = AudioSettings.BlockFrames;

    AudioMixer Mixer => AudioMixer.Current!;

    static AudioClip Sine(double hz, int rate, double seconds, float level = 0.5f, int channels = 1)
    {
        int frames = (int)(rate * seconds);
        var clip = AudioClip.Create("sine", frames, channels, rate, false);
        var data = new float[frames * channels];
        // A sine's RMS is its level divided by the square root of 2, so the default 0.5 gives the
        // 0.354 that the tests compare with.
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) data[i * channels + c] = level * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        clip.SetData(data, 0);
        return clip;
    }

    AudioSource Source(AudioClip? clip, Vector3 at = default, string name = "source")
    {
        var so = new SceneObject(name);
        so.transform.position = at;
        var s = so.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    float[] Mix(int blocks)
    {
        // The host steps first so that the mixer sees the changes made to the scene. The step
        // itself mixes no blocks, so the output is exactly the number asked for.
        Host.Step();
        Mixer.Step(blocks);
        return Mixer.Stepped!.Take();
    }

    [Fact]
    public void A_clip_plays_at_its_own_rate()
    {
        var s = Source(Sine(1000, 22050, 1.0));
        s.Play();
        var left = Spectrum.Channel(Mix(20), 0);
        Assert.InRange(Spectrum.PeakHz(left, Rate), 995, 1005);
        Assert.InRange(Spectrum.Rms(left), 0.5 / Math.Sqrt(2) * 0.97, 0.5 / Math.Sqrt(2) * 1.03);
        // 20 blocks at 48 kHz move the clip on by the same time at its own rate
        Assert.InRange(s.time, 20.0 * Block / Rate - 0.001, 20.0 * Block / Rate + 0.001);
    }

    [Fact]
    public void A_clip_ends_or_loops()
    {
        var once = Source(Sine(500, 48000, 0.1));
        once.Play();
        var out1 = Spectrum.Channel(Mix(10), 0);
        Assert.False(once.isPlaying);
        // The clip is 0.1 s at 48 kHz, or 4800 frames. Frames before 4000 must sound and those
        // from 5000 on must be silent, which leaves the end itself out of both checks.
        Assert.True(Spectrum.Rms(out1.AsSpan(0, 4000)) > 0.3);
        Assert.Equal(0, Spectrum.Rms(out1.AsSpan(5000)));

        once.loop = true;
        once.Play();
        var out2 = Spectrum.Channel(Mix(10), 0);
        Assert.True(once.isPlaying);
        Assert.True(Spectrum.Rms(out2.AsSpan(5000)) > 0.3);
    }

    [Fact]
    public void Pause_keeps_the_place_and_stop_goes_back_to_the_start()
    {
        var s = Source(Sine(500, 48000, 2.0));
        s.Play();
        Mix(4);
        float at = s.time;
        s.Pause();
        // The level must be exactly zero from the first sample, so a fade-out after Pause would
        // fail here.
        Assert.Equal(0, Spectrum.Rms(Mix(3)));
        Assert.Equal(at, s.time);
        s.Play();
        Assert.True(Spectrum.Rms(Mix(2)) > 0.3);
        Assert.True(s.time > at);
        s.Stop();
        Assert.Equal(0, Spectrum.Rms(Mix(2)));
        Assert.Equal(0f, s.time);
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(1.0f, false, 1.0)]
    [InlineData(0.25f, false, 0.25)]
    [InlineData(1.0f, true, 0.0)]
    public void Volume_and_mute_scale_the_sound(float volume, bool mute, double expected)
    {
        var s = Source(Sine(500, 48000, 1.0));
        s.volume = volume;
        s.mute = mute;
        s.Play();
        // Dividing by the RMS at full volume leaves the volume itself: 0.25 should give 0.25.
        double rms = Spectrum.Rms(Mix(8)) / (0.5 / Math.Sqrt(2));
        Assert.InRange(rms, expected - 0.02, expected + 0.02);
    }

    [Fact]
    public void A_spatial_source_is_quieter_farther_from_the_listener_and_leans_to_its_side()
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        var near = Source(Sine(500, 48000, 1.0), new Vector3(2, 0, 0));
        near.spatialBlend = 1f;
        near.Play();
        var n = Mix(8);
        // Stopping before the move makes both measurements start at the beginning of the clip.
        near.Stop();
        near.transform.position = new Vector3(8, 0, 0);
        near.Play();
        var f = Mix(8);
        double nearRight = Spectrum.Rms(Spectrum.Channel(n, 1)), farRight = Spectrum.Rms(Spectrum.Channel(f, 1));
        // From 2 to 8 units is four times the distance, so the level should fall to a quarter.
        Assert.InRange(nearRight / farRight, 3.8, 4.2); // minDistance / distance
        Assert.True(Spectrum.Rms(Spectrum.Channel(n, 0)) < nearRight * 0.05, "a source on the right is heard on the right");

        near.spatialBlend = 0f;
        // the gain glides to the new value over one block
        var flat = Spectrum.Channel(Mix(8), 0);
        // The first block is skipped because of the glide. After it the sine is back at its plain
        // 0.354, whatever the distance.
        Assert.InRange(Spectrum.Rms(flat.AsSpan(Block)), 0.34, 0.37);
    }

    sealed class Tap : Behaviour
    {
        public int Calls;
        public int Channels;
        public int Length;
        public bool Silence;

        /// <summary>
        /// The engine finds this method by its name and calls it during mixing. The array is the
        /// block itself, so what is written here is what plays on.
        /// </summary>
        void OnAudioFilterRead(float[] data, int channels)
        {
            Calls++;
            Channels = channels;
            Length = data.Length;
            if (!Silence) return;
            // Samples alternate left and right, so odd indexes are the right channel.
            for (int i = 1; i < data.Length; i += 2) data[i] = 0;
        }
    }

    [Fact]
    public void A_tap_sees_each_block_and_may_change_it()
    {
        var s = Source(Sine(500, 48000, 1.0));
        var tap = s.sceneObject.AddComponent<Tap>();
        tap.Silence = true;
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        // On the listener's object the tap receives the final mix, and on the source's object only
        // that source. Both are called once per block.
        var mixTap = ears.AddComponent<Tap>();
        s.Play();
        var outp = Mix(6);
        Assert.Equal(6, tap.Calls);
        Assert.Equal(6, mixTap.Calls);
        Assert.Equal((2, Block * 2), (tap.Channels, tap.Length));
        Assert.True(Spectrum.Rms(Spectrum.Channel(outp, 0)) > 0.3);
        Assert.Equal(0, Spectrum.Rms(Spectrum.Channel(outp, 1)));

        tap.enabled = false;
        // With the tap disabled the right channel is heard again, and the call count must stay at
        // 6.
        Assert.True(Spectrum.Rms(Spectrum.Channel(Mix(2), 1)) > 0.3);
        Assert.Equal(6, tap.Calls);
    }

    [Fact]
    public void A_tap_on_a_source_without_a_clip_makes_the_sound()
    {
        var s = Source(null);
        var tap = s.sceneObject.AddComponent<ToneTap>();
        s.Play();
        var left = Spectrum.Channel(Mix(16), 0);
        Assert.InRange(Spectrum.PeakHz(left, Rate), 745, 755);
    }

    sealed class ToneTap : Behaviour
    {
        /// <summary>
        /// Counts frames across blocks, so that the sine goes on without a jump where one block
        /// ends and the next begins.
        /// </summary>
        long n;

        void OnAudioFilterRead(float[] data, int channels)
        {
            // Writes both samples of a frame, so it needs at least two channels.
            for (int i = 0; i < data.Length; i += channels, n++)
                data[i] = data[i + 1] = 0.3f * (float)Math.Sin(2 * Math.PI * 750 * n / Rate);
        }
    }

    [Fact]
    public void A_streamed_clip_is_filled_by_its_callback_on_the_mixing_thread()
    {
        long n = 0;
        var threads = new HashSet<int>();
        var clip = AudioClip.Create("stream", 22050 * 10, 1, 22050, true, data =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            for (int i = 0; i < data.Length; i++, n++) data[i] = 0.5f * (float)Math.Sin(2 * Math.PI * 440 * n / 22050);
        });
        Assert.True(clip.isStreamed);
        var s = Source(clip);
        s.Play();
        // The source has to reach the mixer before the other thread starts mixing, because that
        // thread does not step the host.
        Host.Step();
        var mixed = new Thread(() => Mixer.Step(20)) { Name = "test mixer" };
        mixed.Start();
        mixed.Join();
        var left = Spectrum.Channel(Mixer.Stepped!.Take(), 0);
        Assert.InRange(Spectrum.PeakHz(left, Rate), 437, 443);
        // The set holds each thread that ran the callback. Finding just the mixing thread also
        // shows that neither Create nor Play filled the clip early on the test's thread.
        Assert.Equal([mixed.ManagedThreadId], threads);
    }

    [Fact]
    public void A_source_destroyed_mid_block_leaves_no_stale_read()
    {
        // Two semaphores fix the order: the callback signals that it is inside a block, then waits
        // until the test has destroyed the source.
        using var inCallback = new SemaphoreSlim(0);
        using var release = new SemaphoreSlim(0);
        int reads = 0;
        bool hold = false;
        var clip = AudioClip.Create("stream", 48000 * 10, 1, 48000, true, data =>
        {
            reads++;
            Array.Fill(data, 0.5f);
            if (!hold) return;
            inCallback.Release();
            release.Wait();
        });
        var s = Source(clip);
        var tap = s.sceneObject.AddComponent<Tap>();
        s.Play();
        // These blocks run on the test's own thread with hold still false. Setting it earlier
        // would leave the callback waiting for a release that never comes.
        Assert.True(Spectrum.Rms(Mix(2)) > 0.4);
        int tapCalls = tap.Calls;

        hold = true;
        var mixing = new Thread(() => Mixer.Step(1)) { Name = "test mixer" };
        mixing.Start();
        Assert.True(inCallback.Wait(5000));
        EngineObject.Destroy(s.sceneObject);
        Host.Step(); // the destroy takes effect at the end of this frame, while the block is being mixed
        // Destroyed engine objects compare equal to null although the C# reference still exists.
        Assert.True(s == null);
        int readsAtDestroy = reads;
        release.Release();
        mixing.Join();

        // The callback did fill its buffer with 0.5, yet the block must come out silent because
        // the source was destroyed before it was finished.
        Assert.Equal(0, Spectrum.Rms(Mixer.Stepped!.Take()));
        Mixer.Step(3);
        Assert.Equal(0, Spectrum.Rms(Mixer.Stepped!.Take()));
        // Neither the stream nor the tap may be called again, neither for the rest of the held
        // block nor for the three after it.
        Assert.Equal(readsAtDestroy, reads);
        Assert.Equal(tapCalls, tap.Calls);
    }

    [Fact]
    public void Clip_data_round_trips_and_wraps()
    {
        var clip = AudioClip.Create("c", 4, 2, 8000, false);
        clip.SetData([1, 2, 3, 4, 5, 6], 3); // frames 3, 0, 1
        var got = new float[8];
        clip.GetData(got, 0);
        // Frame 2 was never written and stays zero.
        Assert.Equal([3f, 4, 5, 6, 0, 0, 1, 2], got);
        // Length counts frames, not single values: 4 / 8000 s.
        Assert.Equal(0.0005f, clip.length);
        Assert.Equal(4, clip.samples);
    }
}
