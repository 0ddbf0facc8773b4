using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Audio;

/// <summary>The microphone's sources filling the looping clip: stand-ins on the stepped clock, ffmpeg capture in real time.</summary>
public sealed class MicrophoneTests : EngineTest
{
    const int Rate = 16000;

    void UseSource(string source)
    {
        Host.Dispose();
        Host = new HeadlessHost(0.1f, EngineOptions.FromCommandLine(["--data-dir", DataDir, "--mic", source]));
    }

    public override void Dispose()
    {
        // The override is static, so it would carry over into later tests if it were not cleared.
        MicrophoneDevice.CaptureDevicesOverride = null;
        base.Dispose();
    }

    static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        return data;
    }

    [Fact]
    public void The_tone_fills_the_looping_clip_as_the_clock_moves_and_wraps()
    {
        UseSource("tone");
        using var log = new LogCapture();
        Assert.Equal(["Tone 440 Hz"], Microphone.devices);
        Assert.Contains("Microphone: stand-in device, a 440 Hz tone", log.Texts(LogType.Log));
        var clip = Microphone.Start(null, true, 1, Rate)!;
        Assert.Equal((Rate, 1, Rate), (clip.samples, clip.channels, clip.frequency));
        Assert.True(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));

        Host.Step(5);
        // Five steps are 0.5 s, or 8000 samples. Ten more make 24000, which wraps in the
        // 16000-sample clip to 8000 again.
        Assert.Equal(Rate / 2, Microphone.GetPosition(null));
        Host.Step(10);
        Assert.Equal(Rate / 2, Microphone.GetPosition(null)); // 1.5 s into a 1 s clip
        Assert.InRange(Spectrum.PeakHz(Samples(clip), Rate), 437, 443);

        Microphone.End(null);
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void A_recording_without_loop_stops_at_the_clip_end()
    {
        UseSource("silence");
        var clip = Microphone.Start("Silence", false, 1, Rate)!;
        // 1.2 s runs past the 1 s clip. The position then stays at the clip's length instead of
        // wrapping to 0.
        Host.Step(12);
        Assert.Equal(Rate, Microphone.GetPosition("Silence"));
        Assert.False(Microphone.IsRecording("Silence"));
        Assert.Equal(0, Spectrum.Rms(Samples(clip)));
    }

    [ToolFact("sox")]
    public void A_wav_file_plays_into_the_clip_at_the_recording_rate()
    {
        string wav = Path.Combine(DataDir, "voice.wav");
        // Stereo at 22050 Hz, so the clip needs both a mixdown and a new rate.
        ToolPrograms.Run("sox", "-n", "-r", "22050", "-c", "2", "-b", "16", wav, "synth", "0.25", "sine", "1000", "vol", "0.5");
        UseSource(wav);
        Assert.Equal(["voice.wav"], Microphone.devices);
        var clip = Microphone.Start(null, true, 1, Rate)!;
        Host.Step(10);
        var got = Samples(clip);
        Assert.InRange(Spectrum.PeakHz(got, Rate), 995, 1005);
        // A sine of level 0.5 has an RMS of 0.354. The file lasts only 0.25 s, so it must repeat
        // to reach that: played once, it would give about 0.18 over the whole clip.
        Assert.InRange(Spectrum.Rms(got), 0.3, 0.4);
    }

    [Fact]
    public void A_missing_file_means_no_device_and_the_log_says_so()
    {
        UseSource("/nonexistent/voice.wav");
        using var log = new LogCapture();
        Assert.Empty(Microphone.devices);
        Assert.Contains("Microphone: no capture device (the WAV file /nonexistent/voice.wav does not exist)", log.Texts(LogType.Log));
        Assert.Null(Microphone.Start(null, true, 1, Rate));
        Assert.False(Microphone.IsRecording(null));
    }

    [ToolFact("ffmpeg")]
    public void The_capture_device_is_read_through_ffmpeg()
    {
        // Set before the host starts. The -re option makes ffmpeg deliver its generated sine at
        // real-time speed, like a device.
        MicrophoneDevice.CaptureDevicesOverride =
            [new("lavfi sine", MicrophoneKind.Capture, ["-re", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000"])];
        UseSource("device");
        Assert.Equal(["lavfi sine"], Microphone.devices);
        var clip = Microphone.Start(null, true, 2, Rate)!;
        Assert.True(SpinWait.SpinUntil(() => Microphone.GetPosition(null) > Rate, TimeSpan.FromSeconds(15)), "a second of capture arrived");
        // Only the first second is sure to be filled at this point, so the rest of the 2 s clip is
        // left out.
        var got = Samples(clip).AsSpan(0, Rate).ToArray();
        Assert.InRange(Spectrum.PeakHz(got, Rate), 437, 443);
        // Fetched while the recording runs, so that the test can wait for the process to exit
        // after End.
        var run = Microphone.RecordingOf(null)!.Capture!;
        Microphone.End(null);
        Assert.True(run.Exited.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(Microphone.IsRecording(null));
    }

    [ToolFact("ffmpeg")]
    public void A_device_that_fails_to_open_ends_in_a_clear_error_and_silence()
    {
        MicrophoneDevice.CaptureDevicesOverride = [new("hw:99,0", MicrophoneKind.Capture, ["-f", "alsa", "-i", "hw:99,0"])];
        UseSource("device");
        using var log = new LogCapture();
        var clip = Microphone.Start("hw:99,0", true, 1, Rate)!;
        // Start still returns a clip, because the failure shows only once ffmpeg has run. The
        // error may be logged slightly after recording ends, hence the second wait.
        Assert.True(SpinWait.SpinUntil(() => !Microphone.IsRecording("hw:99,0"), TimeSpan.FromSeconds(15)), "the failed capture ended");
        Assert.True(SpinWait.SpinUntil(() => log.Texts(LogType.Error).Count > 0, TimeSpan.FromSeconds(5)));
        var error = Assert.Single(log.Texts(LogType.Error));
        Assert.StartsWith("Microphone: capture from hw:99,0 failed (exit code ", error);
        // Searching from index 30 skips the colons in "Microphone:" and in the device name. The
        // text after the next colon must name the device again, which shows that the message
        // carries details beyond its own prefix.
        Assert.Contains("hw:99,0", error[error.IndexOf(':', 30)..]);
        Assert.Equal(0, Spectrum.Rms(Samples(clip)));
        Assert.Equal(0, Microphone.GetPosition("hw:99,0"));
    }
}
