using System.Diagnostics;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Media;

/// <summary>
/// A 1080p30 H.264 + AAC movie of 30 s, made by ffmpeg, played by the decoder on a real-time clock at a 60 Hz
/// frame loop. Goals: the main thread's cost per shown frame at most 1.3 × a bare copy of one frame into a
/// texture (timed in the same run), 0 B allocated per frame after warm-up, at most 1 dropped frame per 10 s;
/// and decoding at least 1.5 × real time (the movie taken as fast as it comes). Run: <c>NorvexVR.Bench video-playback</c>.
/// </summary>
public static class VideoPlaybackSoak
{
    const int Seconds = 30, Fps = 30, W = 1920, H = 1080;

    public static void Run()
    {
        string dir = Directory.CreateTempSubdirectory("nvx-bench-video-").FullName;
        try
        {
            using var host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(dir, "data")]));
            string movie = Path.Combine(dir, "movie.mp4");
            Make(movie);
            var input = MediaInput.Check(movie, [dir]);
            Decode(input);
            Play(input);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Make(string path)
    {
        var p = Process.Start(new ProcessStartInfo("ffmpeg")
        {
            ArgumentList = { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=s={W}x{H}:r={Fps}:d={Seconds}", "-f", "lavfi", "-i", $"sine=frequency=1000:duration={Seconds}",
                "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", path },
            UseShellExecute = false,
        })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the movie");
    }

    static FfmpegDecoder OpenReady(MediaInput.Checked input, int channels, Func<double> clock)
    {
        var d = new FfmpegDecoder(input, channels, clock);
        d.Open();
        while (d.State == DecoderState.Opening)
        {
            d.Update(null);
            Thread.Sleep(2);
        }
        if (d.State == DecoderState.Failed) throw new InvalidOperationException(d.Error);
        return d;
    }

    // The movie taken as fast as ffmpeg gives it: every waiting frame is due at once.
    static void Decode(MediaInput.Checked input)
    {
        var clock = Stopwatch.StartNew();
        // a clock running a thousand times too fast: every waiting frame is due
        using var d = OpenReady(input, 0, () => clock.Elapsed.TotalSeconds * 1000);
        clock.Restart();
        d.Play();
        while (!d.Ended && d.State == DecoderState.Ready)
        {
            if (!d.Update(null)) Thread.Sleep(0);
        }
        double wall = clock.Elapsed.TotalSeconds;
        long frames = d.FramesShown + d.FramesDropped;
        double speed = Seconds / wall;
        Goals.Print("Video decoding 1080p30", "≥ 1.5 × real time", $"{speed:0.00} × real time ({frames} frames in {wall:0.0} s)", $"{Seconds} s of movie", speed >= 1.5 && frames >= Seconds * Fps - 1);
    }

    static void Play(MediaInput.Checked input)
    {
        var wall = Stopwatch.StartNew();
        using var d = OpenReady(input, 2, () => wall.Elapsed.TotalSeconds);
        var tex = new Texture2D(W, H, TextureFormat.RGBA32, false);
        var bare = new byte[W * H * 4];
        new Random(3).NextBytes(bare);
        var anchor = new Texture2D(W, H, TextureFormat.RGBA32, false);
        var sound = new float[AudioSettings.BlockFrames * 2];
        double frameCost = 0, bareCost = 0;
        long frames = 0, bytes = 0, bareRuns = 0;
        int warm = 2 * Fps;
        d.Play();
        var tick = Stopwatch.StartNew();
        double nextTick = 0, nextSound = 0;
        while (!d.Ended && d.State == DecoderState.Ready && wall.Elapsed.TotalSeconds < Seconds + 20)
        {
            // the mixer's pull, at its rate
            while (wall.Elapsed.TotalSeconds >= nextSound)
            {
                d.ReadAudio(sound);
                nextSound += AudioSettings.BlockFrames / (double)AudioSettings.OutputRate;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool shown = d.Update(tex);
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (shown && d.FramesShown > warm)
            {
                frames++;
                frameCost += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                bytes += allocated;
                // the anchor: one bare copy of a frame into a texture, in the same frame loop
                long a0 = Stopwatch.GetTimestamp();
                anchor.LoadRawTextureData(bare);
                anchor.Apply(false);
                bareCost += Stopwatch.GetElapsedTime(a0).TotalMilliseconds;
                bareRuns++;
            }
            nextTick += 1000.0 / 60;
            double wait = nextTick - tick.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        double perFrame = frameCost / Math.Max(1, frames), perBare = bareCost / Math.Max(1, bareRuns);
        Goals.Print("Video frame on the main thread 1080p30", "≤ 1.3 × a bare copy of one frame into a texture",
            $"{perFrame:0.000} ms per frame ({frames} frames)", $"{perBare:0.000} ms per bare copy", perFrame <= 1.3 * perBare);
        Goals.Print("Video frame allocations after warm-up", "0 B per frame", $"{bytes / (double)Math.Max(1, frames):0} B per frame", "none", bytes == 0);
        double per10 = d.FramesDropped * 10.0 / Seconds;
        Goals.Print("Video frames dropped at 60 Hz", "≤ 1 per 10 s", $"{d.FramesDropped} in {Seconds} s ({per10:0.0} per 10 s)", $"{d.FramesShown} shown", per10 <= 1);
    }
}
