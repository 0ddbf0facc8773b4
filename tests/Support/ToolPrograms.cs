using System.Diagnostics;

namespace NorvexVR.Tests.Support;

/// <summary>Outside programs tests need: sox as an independent reader of sound, the mosquitto broker.</summary>
public static class ToolPrograms
{
    static readonly Dictionary<string, string> packages = new()
    {
        ["ffmpeg"] = "ffmpeg", ["ffprobe"] = "ffmpeg", ["sox"] = "sox", ["espeak-ng"] = "espeak-ng",
        ["mosquitto"] = "mosquitto", ["mosquitto_passwd"] = "mosquitto", ["gifsicle"] = "gifsicle",
        ["rtsp-server-perl"] = "rtsp-server-perl",
    };

    public static bool Has(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>Why the programs cannot run here, or null when all are installed.</summary>
    public static string? Missing(params string[] programs)
    {
        var missing = programs.Where(p => !Has(p)).ToArray();
        if (missing.Length == 0) return null;
        return "needs " + string.Join(", ", missing.Select(p => $"{p} (Debian package {packages.GetValueOrDefault(p, p)})")) + ", not installed here";
    }

    /// <summary>Runs a program to its end; throws with its error output when it fails.</summary>
    public static byte[] Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException($"{program} did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({p.ExitCode}): {err.Result}");
        return ms.ToArray();
    }

    /// <summary>The file's sound as sox reads it: one channel (<paramref name="channel"/>, from 1) as floats at <paramref name="rate"/>.</summary>
    public static float[] SoxSamples(string wav, int rate, int channel = 1)
    {
        var raw = Run("sox", wav, "-t", "f32", "-e", "floating-point", "-r", rate.ToString(), "-", "remix", channel.ToString());
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        return samples;
    }
}
