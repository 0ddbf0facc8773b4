using System.Diagnostics;
using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Audio;

/// <summary>The desktop program on its embedded default, its sound written with --audio-out and checked as a listener would.</summary>
public sealed class AudioOutRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("nvx-audio-out-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string RunClient(string name, params string[] extra)
    {
        string wav = Path.Combine(dir, name + ".wav");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args = [Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--audio-out", wav, "--frames", "300",
            "--width", "320", "--height", "200", "--data-dir", Path.Combine(dir, name), .. extra];
        foreach (var a in args) start.ArgumentList.Add(a);
        // no window without a display; the sound path is the same
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) start.ArgumentList.Add("--headless");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) p.Kill(true);
        Assert.True(p.HasExited && p.ExitCode == 0, $"the client ran to its end: {errors.Result}");
        Assert.Contains("Audio: writing the mix to " + wav, output.Result + errors.Result);
        return wav;
    }

    static double Seconds(string wav)
    {
        var text = new MemoryStream();
        using var run = FfmpegProcess.Start("probe", ["-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", wav],
            o => o.CopyTo(text), program: "ffprobe");
        Assert.Equal(0, run.Exited.Wait(TimeSpan.FromSeconds(30)) ? run.ExitCode : -1);
        return double.Parse(System.Text.Encoding.ASCII.GetString(text.ToArray()).Trim(), CultureInfo.InvariantCulture);
    }

    [ToolFact("ffprobe", "sox")]
    public void A_run_writes_what_it_plays_to_a_wav_file()
    {
        string quiet = RunClient("quiet");
        // 300 frames at 60 per second, plus the start-up the mixer runs through
        Assert.InRange(Seconds(quiet), 4.5, 60);

        string heard = RunClient("tone", "--mic", "tone", "--mic-monitor");
        Assert.InRange(Seconds(heard), 4.5, 60);
        var left = ToolPrograms.SoxSamples(heard, 48000);
        var tail = left.AsSpan(left.Length / 2).ToArray();
        Assert.InRange(Spectrum.PeakHz(tail, 48000), 437, 443);
        Assert.InRange(Spectrum.Rms(tail), 0.3, 0.4);
    }
}
