/*
 * Follows a voice frame from microphone samples to playback, and a recorded take to a WAV file.
 * `VoiceFrameCodec` turns floats into 16-bit bytes and Base64 text and back,
 * `VRRecordVoiceMicController` records and posts frames, and `VRPlaySoundController` plays what is
 * received. Posted frames collect in `sent`. Tests with a recorder call `Voice()` first, and the
 * tests that record go on to `Begin()` and host steps, which move time on by 0.1 s each.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Voice;

public sealed class VoiceFrameTests : CoreStateTest
{
    readonly mStaticThings things;
    readonly List<(object? Sender, WsVoiceFrame Frame)> sent = [];

    public VoiceFrameTests()
    {
        // The inherited host is replaced by one whose microphone delivers a tone. This must come
        // before `NewStaticThings` and the listener, so that both belong to the new host.
        Host.Dispose();
        Host = new HeadlessHost(0.1f, EngineOptions.FromCommandLine(["--data-dir", DataDir, "--mic", "tone"]));
        things = NewStaticThings();
        things.mAvatarID = "me";
        MessageDispatcher.AddListener(nameof(WsMessageType.SendVRVoice), OnSent, true);
    }

    void OnSent(IMessage m) => sent.Add((m.Sender, (WsVoiceFrame)m.Data!));

    public override void Dispose()
    {
        MessageDispatcher.RemoveListener(nameof(WsMessageType.SendVRVoice), OnSent, true);
        base.Dispose();
    }

    (VRRecordVoiceMicController Rec, VRPlaySoundController Player, AudioSource Source) Voice()
    {
        // Recorder, player and audio source share one scene object. The source is assigned before
        // the step, so it is in place when the components first run.
        var o = new SceneObject("Voice");
        var rec = o.AddComponent<VRRecordVoiceMicController>();
        var player = o.AddComponent<VRPlaySoundController>();
        var source = o.AddComponent<AudioSource>();
        rec.PublicAudioSorce = source;
        Host.Step();
        return (rec, player, source);
    }

    /// <summary>
    /// `i` counts samples, not bytes; each takes two bytes, low byte first.
    /// </summary>
    static short At(byte[] b, int i) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i * 2));

    [Fact]
    public void SamplesBecomeTruncatedSixteenBitValuesWithinRange()
    {
        // The scale is 32768 with the fraction cut off: 0.5 gives 16384, -0.99999 gives -32767 and
        // 0.00002 (about 0.66) gives 0. Full scale 1 would be 32768, which does not fit, so it is
        // held at 32767.
        var b = VoiceFrameCodec.ToBytes([1f, -1f, 0.5f, -0.99999f, 2f, -3f, 0.00002f, -0.00002f]);
        Assert.Equal(new short[] { 32767, -32768, 16384, -32767, 32767, -32768, 0, 0 }, Enumerable.Range(0, 8).Select(i => At(b, i)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameRoundTripsFromByteZero(bool zip)
    {
        var bytes = VoiceFrameCodec.ToBytes([0.25f, -0.5f, 0.75f, 0.1f]);
        var frame = new WsVoiceFrame { v = VoiceFrameCodec.Encode(bytes, zip), z = zip, ch = 1, fr = 11025 };

        var back = VoiceFrameCodec.Decode(frame, out var error)!;

        Assert.Null(error);
        Assert.Equal(bytes, back);
        // Zipped data starts with the gzip bytes 1F 8B. Unzipped data starts with the first
        // sample, 0.25 = 8192, stored as 00 20.
        Assert.Equal(zip, Convert.FromBase64String(frame.v!)[..2].SequenceEqual(new byte[] { 0x1f, 0x8b }));
        Assert.Equal([0.25f, -0.5f, 0.75f, 0.1f], VoiceFrameCodec.FirstChannel(back, 1), new FloatNear(1e-4f));
    }

    [Fact]
    public void StereoSplitsByChannelAndMonoIsTakenAsItIs()
    {
        var bytes = VoiceFrameCodec.ToBytes([0.1f, 0.9f, 0.2f, 0.9f, 0.3f]);
        // Five values make two full stereo pairs; the unpaired 0.3 is dropped. Read as mono, all
        // five count.
        Assert.Equal([0.1f, 0.2f], VoiceFrameCodec.FirstChannel(bytes, 2), new FloatNear(1e-4f));
        Assert.Equal(5, VoiceFrameCodec.FirstChannel(bytes, 1).Length);
    }

    /// <summary>
    /// The rows sit just outside the limits. Plain data over 2 MiB is refused by the length of its
    /// text, but zeros zip to a short text, so that row passes only if the size is also checked
    /// while unpacking.
    /// </summary>
    [Theory]
    [InlineData(0, 11025, false, 10, "channel count 0")]
    [InlineData(3, 11025, false, 10, "channel count 3")]
    [InlineData(1, 7999, false, 10, "sample rate 7999")]
    [InlineData(1, 48001, false, 10, "sample rate 48001")]
    [InlineData(1, 48000, false, 2 * 1024 * 1024 + 2, "text of")]
    [InlineData(1, 8000, true, 2 * 1024 * 1024 + 2, "more than 2097152 bytes")]
    public void AReceivedFrameOutOfBoundsIsRefused(int ch, int fr, bool zip, int bytes, string reason)
    {
        var frame = new WsVoiceFrame { ch = ch, fr = fr, z = zip, v = VoiceFrameCodec.Encode(new byte[bytes], zip) };
        Assert.Null(VoiceFrameCodec.Decode(frame, out var error));
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// The second text is valid Base64 but not gzip data. Either fault must give null instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("not base64!", false)]
    [InlineData("AAAA", true)]
    public void BrokenTextIsRefused(string v, bool zip) =>
        Assert.Null(VoiceFrameCodec.Decode(new WsVoiceFrame { ch = 1, fr = 11025, z = zip, v = v }, out _));

    [Fact]
    public void AHalfSecondFrameAtElevenKilohertzCarriesAboutFiveThousandSamples()
    {
        var (rec, _, _) = Voice();
        rec.Begin();
        Assert.True(rec.micConnected);

        // Sixty steps, 6 s of host time, bound the wait, so a recorder that sends nothing fails
        // the test instead of hanging it.
        for (int i = 0; i < 60 && sent.Count < 2; i++) Host.Step();

        // the second frame: the first one starts with the recording
        var (sender, frame) = sent[1];
        Assert.Same(rec, sender);
        Assert.Equal(("me", 1, 11025, true, 20f), (frame.id, frame.ch, frame.fr, frame.z, frame.l));
        var bytes = VoiceFrameCodec.Decode(frame, out _)!;
        // Half a second is about 5512 samples. A frame can only be cut on a step, which may add
        // one more step of about 1102, giving some 6615.
        Assert.InRange(bytes.Length / 2, 5000, 6700);
        Assert.InRange(Spectrum.PeakHz(VoiceFrameCodec.FirstChannel(bytes, 1), 11025), 435, 445);
    }

    [Fact]
    public void AfterTheLoopWrapsAFrameCarriesTheTailThenTheHead()
    {
        var (rec, _, _) = Voice();
        var clip = AudioClip.Create("c", 10, 1, 11025, false);
        // Sample i holds i / 16, which becomes i * 2048 in 16 bits, so each value names its place
        // in the clip.
        clip.SetData([.. Enumerable.Range(0, 10).Select(i => i / 16f)], 0);
        rec.position = 7;

        // Reading from 7 to 2 in a ring of 10 must give samples 7, 8, 9, 0, 1. The end position is
        // excluded and becomes the next start.
        var b = rec.GetRealAudioByPos(clip, 2);

        Assert.Equal(new short[] { 7 * 2048, 8 * 2048, 9 * 2048, 0, 2048 }, Enumerable.Range(0, b.Length / 2).Select(i => At(b, i)));
        Assert.Equal(2, rec.position);
    }

    [Fact]
    public void ReceivedFramesPlayExceptTheOwnAndThoseOutOfBounds()
    {
        var (rec, player, source) = Voice();
        rec.PlaySound = true;
        var bytes = VoiceFrameCodec.ToBytes([.. Enumerable.Repeat(0.5f, 100)]);
        void Receive(string id, int ch, int fr) => MessageDispatcher.Post(nameof(WsMessageType.RecieveVRVoice), null,
            new WsVoiceFrame { id = id, ch = ch, fr = fr, z = true, v = VoiceFrameCodec.Encode(bytes, true) }, 0f);
        using var log = new LogCapture();

        Receive("me", 1, 11025);
        Assert.Null(source.clip);
        Receive("other", 1, 50000);
        Assert.Null(source.clip);
        Assert.Contains(log.Texts(LogType.Warning), t => t.Contains("Voice frame from other dropped: sample rate 50000"));
        Receive("other", 2, 16000);
        // A hundred values in two channels leave 50 samples, as only the first channel is played.
        Assert.Equal((50, 1, 16000), (source.clip!.samples, source.clip.channels, source.clip.frequency));
        var first = source.clip;
        Receive("other", 2, 16000);
        // A frame of the same length and rate refills the existing clip; the mono frame below has
        // 100 samples and needs a new one.
        Assert.Same(first, source.clip);
        Assert.Same(first, player.audioClip);
        Receive("other", 1, 16000);
        Assert.Equal(100, source.clip.samples);
    }

    [ToolFact("ffprobe")]
    public void AThreeSecondMonoTakeIsSavedAsAWavFileFfprobeReads()
    {
        var (rec, _, _) = Voice();
        rec.maxTime = 3f;
        rec.Begin();
        Host.Step(30);
        rec.Stop();
        Assert.False(rec.micConnected);

        rec.Save();

        string path = Path.Combine(Application.persistentDataPath, rec.fileName!);
        Assert.Matches(@"^\d{18}\.wav$", rec.fileName);
        var file = File.ReadAllBytes(path);
        // 3 s at 11025 Hz is 33075 samples or 66150 bytes, plus a 44-byte header. The RIFF size at
        // offset 4 leaves out the first 8 bytes, hence 66186.
        Assert.Equal(66194, file.Length);
        Assert.Equal((66186u, 66150u), (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)), BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40))));
        var probe = System.Text.Encoding.UTF8.GetString(ToolPrograms.Run("ffprobe", "-v", "error", "-show_entries", "stream=channels,sample_rate,duration",
            "-of", "default=noprint_wrappers=1", path));
        Assert.Contains("sample_rate=11025", probe);
        Assert.Contains("channels=1", probe);
        Assert.Contains("duration=3.000000", probe);
    }

    [Fact]
    public void SaveWithoutATakeWritesNothingAndLogs()
    {
        var (rec, _, _) = Voice();
        using var log = new LogCapture();

        rec.Save();

        Assert.Null(rec.fileName);
        Assert.Empty(Directory.GetFiles(Application.persistentDataPath, "*.wav"));
        Assert.Contains(log.Texts(LogType.Warning), t => t.Contains("no finished take"));
    }

    [Fact]
    public void ASecondBeginOnlyLogs()
    {
        var (rec, _, _) = Voice();
        rec.Begin();
        var clip = rec.RecordedClip;
        using var log = new LogCapture();

        rec.Begin();

        // Replacing the clip would lose the running take, so the second `Begin` must keep the same
        // object.
        Assert.Same(clip, rec.RecordedClip);
        Assert.Contains("正在录音中，请勿重复点击Start！", log.Texts(LogType.Log));
    }

    /// <summary>
    /// Builds a WAV from interleaved samples. The header wants samples per channel, so six stereo
    /// values count as three.
    /// </summary>
    static byte[] Wav(int channels, int rate, params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return [.. VoiceWav.Header(rate, channels, samples.Length / channels), .. data];
    }

    [Fact]
    public void WavDataPlaysItsFirstChannel()
    {
        var (_, player, source) = Voice();

        player.TestSound2(Wav(2, 22050, 16384, 1, -16384, 1, 8192, 1), source);

        Assert.Equal((3, 22050), (source.clip!.samples, source.clip.frequency));
        var got = new float[3];
        source.clip.GetData(got, 0);
        Assert.Equal([0.5f, -0.5f, 0.25f], got);
        source.Stop();
        player.TestSound(Convert.ToBase64String(Wav(1, 8000, 100, 200)), source);
        Assert.Equal(2, source.clip!.samples);
    }

    public static TheoryData<string, byte[]> BadWavs()
    {
        var good = Wav(1, 11025, 1, 2, 3, 4);
        var truncated = good[..^3];
        // The chunk after the format starts at 36, with its size at 40. Read as signed, this size
        // is -8, which leads from 44 back to 36, so a careless parser would visit the same chunk
        // forever.
        var looping = (byte[])good.Clone();
        "LIST"u8.CopyTo(looping.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(looping.AsSpan(40), 0xFFFFFFF8);
        // Renaming the data chunk and giving it size 0 leaves a well-formed file that ends at 44
        // without any samples.
        var noData = (byte[])good.Clone();
        "junk"u8.CopyTo(noData.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(noData.AsSpan(40), 0);
        return new()
        {
            { "runs past the end", truncated },
            { "runs past the end", looping },
            { "no data chunk", noData[..44] },
            { "not a RIFF WAVE file", good[..20] },
        };
    }

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void ABrokenWavFailsCleanly(string reason, byte[] wav)
    {
        Assert.False(VoiceWav.TryParse(wav, out _, out _, out _, out var error));
        Assert.Contains(reason, error);
        var (_, player, source) = Voice();
        player.TestSound2(wav, source);
        Assert.Null(source.clip);
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values equal within the tolerance must share a hash code, and a constant is the simple
        /// way to ensure that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
