using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>
/// Desktop programs, each in its own process, talk in one room of the loopback room server: the listener writes
/// what it plays to a WAV file, the speakers' microphones are a tone or a spoken sentence.
/// </summary>
public sealed class VoiceRoomProcessTests(ITestOutputHelper output) : IDisposable
{
    const int Rate = 48000, BytesPerSecond = Rate * 2 * 2, HeaderBytes = 44;
    const string MicOn = "Voice engine: microphone on", MicOff = "Voice engine: microphone off";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    readonly string dir = Directory.CreateTempSubdirectory("nvx-voice-room-").FullName;
    readonly List<Client> clients = [];

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        foreach (var c in clients) output.WriteLine($"--- {c.Name}\n{string.Join('\n', c.Lines)}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>One program on the room server; its log lines are kept as they come.</summary>
    sealed class Client : IDisposable
    {
        public readonly string Name;
        public readonly ConcurrentQueue<string> Lines = new();
        readonly Process process;

        public Client(string name, int port, string dir, IEnumerable<string> extra)
        {
            Name = name;
            // Started through env so SIGINT has its default handling even when the test run itself ignores it
            // (a run started in the background): the program would otherwise never see the Ctrl+C of Stop.
            var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in new[]
            {
                "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--headless", "--room-server", "127.0.0.2:" + port,
                "--enter", "first", "--name", name, "--frames", "100000", "--data-dir", Path.Combine(dir, name), "--log-debug",
            }.Concat(extra))
                start.ArgumentList.Add(arg);
            process = Process.Start(start)!;
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Lines.Enqueue(e.Data); };
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) Lines.Enqueue(e.Data); };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
        }

        public bool Logged(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

        public void WaitFor(string text)
        {
            var clock = Stopwatch.StartNew();
            while (!Logged(text) && !process.HasExited && clock.Elapsed < Patience) Thread.Sleep(20);
            Assert.True(Logged(text), $"{Name} did not log \"{text}\"");
        }

        /// <summary>Ends the program as Ctrl+C does, so that it closes its files.</summary>
        public void Stop()
        {
            if (process.HasExited) return;
            using (var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!process.WaitForExit(30_000)) process.Kill();
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }

    Client Start(int port, string name, params string[] extra)
    {
        var c = new Client(name, port, dir, extra);
        clients.Add(c);
        return c;
    }

    static long Length(string wav) => File.Exists(wav) ? new FileInfo(wav).Length : 0;

    static void WaitForMore(string wav, double seconds)
    {
        long until = Length(wav) + (long)(seconds * BytesPerSecond);
        var clock = Stopwatch.StartNew();
        while (Length(wav) < until && clock.Elapsed < Patience) Thread.Sleep(20);
        Assert.True(Length(wav) >= until, "the listener stopped writing its sound");
    }

    /// <summary>The file offset in seconds of the sound written when the file had <paramref name="bytes"/> bytes.</summary>
    static double At(long bytes) => (bytes - HeaderBytes) / (double)BytesPerSecond;

    /// <summary>Both channels of the listener's file, summed, as sox reads them.</summary>
    static float[] Heard(string wav)
    {
        float[] left = ToolPrograms.SoxSamples(wav, Rate, 1), right = ToolPrograms.SoxSamples(wav, Rate, 2);
        var sum = new float[Math.Min(left.Length, right.Length)];
        for (int i = 0; i < sum.Length; i++) sum[i] = left[i] + right[i];
        return sum;
    }

    static float[] Cut(float[] samples, double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, samples.Length), b = Math.Clamp((int)(to * Rate), a, samples.Length);
        return samples[a..b];
    }

    /// <summary>The loudest window of 2^14 samples (a third of a second) between two offsets.</summary>
    static float[] LoudestWindow(float[] samples, double from, double to)
    {
        const int n = 1 << 14;
        float[] part = Cut(samples, from, to), best = [];
        double loudest = -1;
        for (int i = 0; i + n <= part.Length; i += n / 2)
        {
            float[] w = part[i..(i + n)];
            double rms = Spectrum.Rms(w);
            if (rms > loudest) (loudest, best) = (rms, w);
        }
        return best;
    }

    /// <summary>The loudness of each 20 ms of <paramref name="samples"/>.</summary>
    static double[] Envelope(float[] samples)
    {
        const int step = Rate / 50;
        var e = new double[samples.Length / step];
        for (int i = 0; i < e.Length; i++) e[i] = Spectrum.Rms(samples.AsSpan(i * step, step));
        return e;
    }

    /// <summary>The best correlation of <paramref name="heard"/> with <paramref name="loop"/> repeated, over every start within the loop.</summary>
    static double LoopCorrelation(double[] heard, double[] loop)
    {
        double best = -1;
        int n = Math.Min(heard.Length, loop.Length);
        for (int lag = 0; lag < loop.Length; lag++)
        {
            double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
            for (int i = 0; i < n; i++)
            {
                double a = heard[i], b = loop[(lag + i) % loop.Length];
                sa += a; sb += b; saa += a * a; sbb += b * b; sab += a * b;
            }
            double cov = sab - sa * sb / n, va = saa - sa * sa / n, vb = sbb - sb * sb / n;
            if (va > 0 && vb > 0) best = Math.Max(best, cov / Math.Sqrt(va * vb));
        }
        return best;
    }

    [ToolFact("sox")]
    public async Task A_tone_spoken_by_one_client_is_heard_by_the_other_with_the_badge_and_moving_mouth_and_stops_with_the_switch()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        string wav = Path.Combine(dir, "bob.wav");
        Client bob = Start(server.Port, "Bob", "--mic", "silence", "--audio-out", wav);
        bob.WaitFor("HotFix_Project: in the room ");
        Client ann = Start(server.Port, "Ann", "--mic", "tone", "--mic-on", "--mic-off-after", "8");
        ann.WaitFor("HotFix_Project: members Ann, Bob");
        ann.WaitFor(MicOn);
        ann.WaitFor(MicOff);
        long off = Length(wav);
        // Ann stays in the room, her microphone off, while Bob writes on
        WaitForMore(wav, 4);
        bob.Stop();
        ann.Stop();

        float[] heard = Heard(wav);
        float[] tone = LoudestWindow(heard, 0, At(off));
        Assert.NotEmpty(tone);
        // the pitch of each 10 ms piece that carries sound, by its zero crossings: the gaps and cut tails of network
        // jitter can move a spectrum's peak a bin (2.9 Hz) off, but leave most pieces whole
        double[] pitches = [.. tone.Chunk(Rate / 100).Where(p => Spectrum.Rms(p) > 0.01).Select(p => Spectrum.CrossingHz(p, Rate)).Order()];
        double pitch = pitches.Length == 0 ? 0 : pitches[pitches.Length / 2];
        output.WriteLine($"Bob heard the tone at {Spectrum.Rms(tone):F4} rms, {pitch:F1} Hz over {pitches.Length} pieces (spectrum peak {Spectrum.PeakHz(tone, Rate):F1} Hz)");
        Assert.InRange(pitch, 437, 443);
        Assert.True(Spectrum.Rms(tone) > 0.01, $"the tone is too faint in Bob's sound ({Spectrum.Rms(tone):F4} rms)");
        // frames in flight when the switch went off play out within a second and a half
        float[] after = Cut(heard, At(off) + 1.5, heard.Length / (double)Rate);
        Assert.True(after.Length > Rate, "too little sound after the switch");
        Assert.True(Spectrum.Rms(after) < 1e-4, $"Bob still hears Ann after her microphone went off ({Spectrum.Rms(after):F5} rms)");

        // Bob's view of Ann: her name panel's badge and her mouth follow her level, and stop with it
        string[] lines = bob.Lines.ToArray();
        var created = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"avatarid = (\S+) name = Ann\b")).FirstOrDefault(m => m.Success);
        Assert.True(created is not null, "Bob has no driver for Ann");
        string annId = created!.Groups[1].Value;
        int speaking = Array.FindIndex(lines, l => l.EndsWith($"Voice badge of {annId}: speaking", StringComparison.Ordinal));
        int quiet = Array.FindLastIndex(lines, l => l.EndsWith($"Voice badge of {annId}: quiet", StringComparison.Ordinal));
        Assert.True(speaking >= 0, "Bob never shows Ann's speaking badge");
        Assert.True(quiet > speaking, "Ann's badge in Bob's view does not go quiet after her switch");
        int moving = Array.FindIndex(lines, l => l.EndsWith($"Mouth of {annId}: moving", StringComparison.Ordinal));
        int still = Array.FindLastIndex(lines, l => l.EndsWith($"Mouth of {annId}: still", StringComparison.Ordinal));
        Assert.True(moving >= 0, "Ann's mouth never moves in Bob's view");
        Assert.True(still > moving, "Ann's mouth in Bob's view does not stop after her switch");
    }

    [ToolFact("sox", "espeak-ng")]
    public async Task A_spoken_sentence_is_louder_from_a_member_beside_the_listener_than_from_one_across_the_room()
    {
        string sentence = Path.Combine(dir, "sentence.wav");
        ToolPrograms.Run("espeak-ng", "-w", sentence, "-s", "150", "The quick brown fox jumps over the lazy dog near the river bank.");
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        string wav = Path.Combine(dir, "bob.wav");
        Client bob = Start(server.Port, "Bob", "--mic", "silence", "--audio-out", wav);
        bob.WaitFor("HotFix_Project: in the room ");

        // the second member stands across the table (6 m), the third beside the first (1.2 m)
        (double On, double Off) Speak(string name, string spot)
        {
            Client c = Start(server.Port, name, "--mic", sentence, "--mic-on", "--mic-off-after", "10");
            c.WaitFor("placed on spot " + spot);
            c.WaitFor(MicOn);
            double on = At(Length(wav));
            c.WaitFor(MicOff);
            double off = At(Length(wav));
            WaitForMore(wav, 2);
            return (on, off);
        }
        var far = Speak("Far", "1");
        var near = Speak("Near", "2");
        foreach (var c in clients) c.Stop();

        float[] heard = Heard(wav);
        // the members' models and places have reached Bob a few seconds in
        double farRms = Spectrum.Rms(Cut(heard, far.On + 4, far.Off)), nearRms = Spectrum.Rms(Cut(heard, near.On + 4, near.Off));
        output.WriteLine($"Bob hears the sentence at {farRms:F4} rms from across the room, {nearRms:F4} from beside him");
        Assert.True(farRms > 1e-3, $"Bob does not hear the member across the room ({farRms:F5} rms)");
        Assert.True(nearRms > 1.5 * farRms, $"the member beside Bob is not louder ({nearRms:F4} against {farRms:F4} rms)");
        // what Bob hears follows the sentence's loudness over time (the microphone plays it in a loop)
        double match = LoopCorrelation(Envelope(Cut(heard, near.On + 4, near.Off)), Envelope(ToolPrograms.SoxSamples(sentence, Rate)));
        output.WriteLine($"Bob's sound against the sentence: correlation {match:F2}");
        Assert.True(match > 0.6, $"what Bob hears does not follow the sentence (correlation {match:F2})");
        Assert.True(Spectrum.Rms(Cut(heard, near.Off + 1.5, heard.Length / (double)Rate)) < 1e-4, "Bob hears the sentence after the microphones went off");
    }
}
