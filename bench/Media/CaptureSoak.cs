using System.Diagnostics;
using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Platform;

namespace NorvexVR.Bench.Media;

/// <summary>
/// The capture command records 60 s of a 1280×720 game view at 30 fps with the listener's sound through Debian's
/// ffmpeg, in a real window (run under xvfb-run). Every five seconds the view flashes white while a tone plays.
/// Goals: at least 1790 of the 1800 frames read back and in the file; the flashes and tones in the file at most
/// 100 ms apart; the main thread's cost per captured frame (taking the window's picture before the swap, which
/// waits for the frame's drawing, and turning it into the stream's bytes at the frame's end) at most 3 × a bare
/// readback of that size timed in the same run; 0 B allocated per captured frame after warm-up. The readback the
/// cost is held against is a bare read of the window right after the scene, before the swap, on frames without a
/// capture: it waits for the frame's own drawing as any first access to the window's pixels does (with a software
/// renderer that drawing otherwise happens inside the swap). Printed beside it: a bare readback of a 1280×720
/// target after the swap, where nothing is left to draw, and what the capture adds to the whole frame loop.
/// Run: <c>xvfb-run NorvexVR.Bench capture</c>.
/// </summary>
public static class CaptureSoak
{
    const int W = 1280, H = 720, Fps = 30, Seconds = 60;
    const double FlashEvery = 5, FlashLength = 0.3, FirstFlash = 3;

    public static void Run()
    {
        string dir = Directory.CreateTempSubdirectory("nvx-bench-capture-").FullName;
        try
        {
            string file;
            long fresh;
            double perCapture, perBare, perWindow, bytesPerCapture;
            long captures, filled, windowReads;
            double plainFrame, added;
            using (var host = new RenderHost(new WindowOptions { Width = W, Height = H, Resizable = false, Title = "capture bench" },
                EngineOptions.FromCommandLine(["--data-dir", Path.Combine(dir, "data")])))
            {
                var cam = new SceneObject("Camera").AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 0, -6);
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.sceneObject.AddComponent<AudioListener>();
                var cube = Primitives.Create(PrimitiveType.Cube);
                var beep = new SceneObject("beep").AddComponent<AudioSource>();
                beep.clip = Tone(1000, FlashLength);
                beep.spatialBlend = 0;

                // the frame loop's own cost, before the capture starts
                double plainMs = 0;
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < 300; i++)
                {
                    cube.transform.Rotate(0, 1, 0);
                    long f0 = Stopwatch.GetTimestamp();
                    host.RunFrame();
                    if (i >= 60) plainMs += Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                    double w = (i + 1) * 1000.0 / 60 - clock.Elapsed.TotalMilliseconds;
                    if (w > 0) Thread.Sleep(TimeSpan.FromMilliseconds(w));
                }
                plainFrame = plainMs / 240;

                var so = new SceneObject("capture");
                so.SetActive(false);
                var c = so.AddComponent<FfmpegCaptureCommand>();
                c.CaptureSources = [new CaptureSource { Width = W, Height = H, FrameRate = Fps }, new CaptureSource { Type = SourceType.Audio_AudioListener }];
                c.CaptureOptions = "-c:v libx264 -preset ultrafast -pix_fmt yuv420p -c:a aac";
                c.CaptureOptionsPath = "bench.mp4";
                so.SetActive(true);
                file = Path.Combine(FfmpegCommand.CaptureFolder, "bench.mp4");

                var anchor = new RenderTexture(W, H, 0);
                var windowAnchor = cam.sceneObject.AddComponent<WindowReadAnchor>();
                var bare = new byte[W * H * 4];
                double bareMs = 0, loopMs = 0;
                long bareRuns = 0, loopFrames = 0, windowTicks = 0, windowRuns = 0;
                var frame = Stopwatch.StartNew();
                double nextTick = 0;
                bool warm = false, flashing = false;
                int flash = 0;
                while (true)
                {
                    double now = Time.realtimeSinceStartupAsDouble;
                    double start = c.CaptureImp?.VideoStart ?? double.NaN;
                    if (!double.IsNaN(start))
                    {
                        double t = now - start;
                        if (!warm && t > 2)
                        {
                            warm = true;
                            FfmpegCaptureCommand.CaptureTicks = FfmpegCaptureCommand.CaptureCount = FfmpegCaptureCommand.CaptureBytes = 0;
                            GraphicsDevice.KeepTicks = 0;
                            windowAnchor.enabled = true;
                        }
                        double due = FirstFlash + flash * FlashEvery;
                        if (!flashing && t >= due && due < Seconds - 1)
                        {
                            flashing = true;
                            cam.backgroundColor = Color.white;
                            beep.Play();
                        }
                        else if (flashing && t >= due + FlashLength)
                        {
                            flashing = false;
                            flash++;
                            cam.backgroundColor = new Color(0.1f, 0.1f, 0.1f);
                        }
                        if (t >= Seconds) break;
                    }
                    cube.transform.Rotate(0, 1, 0);
                    long captured = FfmpegCaptureCommand.CaptureCount, kept = GraphicsDevice.KeepTicks;
                    long g0 = Stopwatch.GetTimestamp();
                    host.RunFrame();
                    if (windowAnchor.AskedFrame == Time.frameCount)
                    {
                        // the window anchor's frames are left out of the capture's figures
                        windowTicks += GraphicsDevice.KeepTicks - kept;
                        GraphicsDevice.KeepTicks = kept;
                        windowRuns++;
                    }
                    else if (warm) { loopMs += Stopwatch.GetElapsedTime(g0).TotalMilliseconds; loopFrames++; }
                    if (warm && FfmpegCaptureCommand.CaptureCount > captured)
                    {
                        // the anchor: a bare readback of a target of the same size, in the same frame loop
                        long a0 = Stopwatch.GetTimestamp();
                        anchor.ReadRawPixels(bare);
                        bareMs += Stopwatch.GetElapsedTime(a0).TotalMilliseconds;
                        bareRuns++;
                    }
                    nextTick += 1000.0 / 60;
                    double wait = nextTick - frame.Elapsed.TotalMilliseconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                }
                fresh = c.FrameSlot(0)?.Frames ?? 0;
                captures = FfmpegCaptureCommand.CaptureCount;
                perCapture = (FfmpegCaptureCommand.CaptureTicks + GraphicsDevice.KeepTicks) * 1000.0 / Stopwatch.Frequency / Math.Max(1, captures);
                Console.WriteLine($"per captured frame: taking the window's picture before the swap (waits for the frame's drawing) {GraphicsDevice.KeepTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, captures):0.000} ms, into the stream's bytes at the frame's end {FfmpegCaptureCommand.CaptureTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, captures):0.000} ms");
                bytesPerCapture = FfmpegCaptureCommand.CaptureBytes / (double)Math.Max(1, captures);
                perBare = bareMs / Math.Max(1, bareRuns);
                perWindow = windowTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, windowRuns);
                filled = windowAnchor.Filled;
                windowReads = windowRuns;
                Console.WriteLine($"bare reads of the window right after the scene: {windowRuns}, {filled} filled");
                // what the capture adds to the frame loop, per captured frame, the anchor's readbacks taken out
                added = (loopMs / Math.Max(1, loopFrames) - plainFrame) * loopFrames / Math.Max(1, captures);
                Console.WriteLine($"frame loop: {plainFrame:0.000} ms a frame without the capture, {loopMs / Math.Max(1, loopFrames):0.000} ms with it; {added:0.000} ms added per captured frame");
                var run = c.Run;
                c.StopFfmpeg();
                var until = Stopwatch.StartNew();
                while (run is { HasExited: false } && until.Elapsed.TotalSeconds < 20) { host.RunFrame(); Thread.Sleep(5); }
            }
            int inFile = FramesIn(file);
            double drift = Drift(file, out int events);
            Goals.Print("Capture frames 720p30 for 60 s", "≥ 1790 of 1800", $"{inFile} in the file, {fresh} read back", "1800 due", inFile >= 1790 && inFile <= 1810 && fresh >= 1790);
            Goals.Print("Capture sound and picture together", "≤ 100 ms apart", $"{drift * 1000:0} ms at most over {events} flashes", "flash and tone started in one frame", events >= 10 && drift <= 0.1);
            // the window anchor pays the same wait for the frame's drawing as the capture; a target read after the swap does not
            Goals.Print("Capture main-thread cost per frame 720p", "≤ 3 × a bare readback", $"{perCapture:0.000} ms per captured frame ({captures} frames; {added:0.000} ms added to the frame loop)",
                $"{perWindow:0.000} ms per bare read of the 1280×720 window right after the scene ({windowReads} reads, waits for its drawing as the capture does; figure {perCapture / Math.Max(1e-9, perWindow):0.00} × that); " +
                $"beside it {perBare:0.000} ms per bare readback of an idle 1280×720 target after the swap (figure {perCapture / Math.Max(1e-9, perBare):0.00} ×, added to the frame loop {added / Math.Max(1e-9, perBare):0.00} ×)",
                windowReads > 0 && filled + 1 >= windowReads && perCapture <= 3 * perWindow);
            Goals.Print("Capture allocations after warm-up", "0 B per frame", $"{bytesPerCapture:0} B per captured frame", "none", bytesPerCapture == 0);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // On every other frame without a capture, once enabled: a bare read of the window before it is shown.
    sealed class WindowReadAnchor : Behaviour
    {
        ScreenPixels? pixels;
        public int AskedFrame = -1;
        public long Filled;
        bool skip;
        int counted = -1;

        protected override void Awake() => enabled = false;

        protected override void LateUpdate()
        {
            if (pixels is { } p && p.frame == AskedFrame && counted != AskedFrame) { Filled++; counted = AskedFrame; }
            int frame = Time.frameCount;
            bool captureDue;
            lock (GraphicsDevice.CopyRequests)
            {
                captureDue = false;
                foreach (var r in GraphicsDevice.ReadRequests) captureDue |= r.Frame == frame;
                foreach (var r in GraphicsDevice.CopyRequests) captureDue |= r.Frame == frame;
            }
            if (captureDue || (skip = !skip)) return;
            pixels ??= new ScreenPixels(W, H);
            if (ScreenCapture.ReadThisFrameInto(pixels)) AskedFrame = frame;
        }
    }

    static AudioClip Tone(double hz, double seconds)
    {
        var data = new float[(int)(seconds * 48000)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin((float)(2 * Math.PI * hz * i / 48000));
        var clip = AudioClip.Create("beep", data.Length, 1, 48000, false);
        clip.SetData(data, 0);
        return clip;
    }

    static byte[] Run(params string[] args)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        return ms.ToArray();
    }

    static int FramesIn(string file)
    {
        var gray = Run("-v", "error", "-i", file, "-vf", "scale=16:9,format=gray", "-f", "rawvideo", "-");
        return gray.Length / (16 * 9);
    }

    // The largest gap between a flash's first bright frame and its tone's first loud sample.
    static double Drift(string file, out int events)
    {
        var gray = Run("-v", "error", "-i", file, "-vf", "scale=16:9,format=gray", "-f", "rawvideo", "-");
        var flashes = new List<double>();
        bool bright = false;
        for (int f = 0; f * 144 < gray.Length; f++)
        {
            double mean = 0;
            for (int i = 0; i < 144; i++) mean += gray[f * 144 + i];
            mean /= 144;
            if (!bright && mean > 160) flashes.Add(f / (double)Fps);
            bright = mean > 160;
        }
        var pcm = Run("-v", "error", "-i", file, "-ac", "1", "-ar", "48000", "-f", "f32le", "-");
        var tones = new List<double>();
        int quiet = 0;
        for (int i = 0; i + 4 <= pcm.Length; i += 4)
        {
            float v = Math.Abs(BitConverter.ToSingle(pcm, i));
            if (v > 0.2f)
            {
                if (quiet > 4800) tones.Add(i / 4 / 48000.0);
                quiet = 0;
            }
            else quiet++;
        }
        events = 0;
        double worst = 0;
        foreach (double f in flashes)
        {
            double nearest = tones.Count == 0 ? double.PositiveInfinity : tones.Min(t => Math.Abs(t - f));
            if (nearest > 1) continue;
            events++;
            worst = Math.Max(worst, nearest);
        }
        Console.WriteLine($"flashes at {string.Join(", ", flashes.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"tones at {string.Join(", ", tones.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))}");
        return events == 0 ? double.PositiveInfinity : worst;
    }
}
