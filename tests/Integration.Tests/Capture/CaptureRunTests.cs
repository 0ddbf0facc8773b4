/*
 * Runs the capture command against a real ffmpeg and judges the result from outside, by probing
 * and decoding what was written. The in-process tests build the same scene, start a capture
 * component, pump frames until the first one is written, stop it and keep pumping until ffmpeg has
 * exited. Files are read after that exit, since an mp4 is not complete before it. Two paths start
 * the desktop program as a process of its own: one plays a recording on the big screen, the other
 * records from the room panel. The bars show orientation and colour order, the tone shows that
 * sound arrived.
 */
using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Platform;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Capture;

/// <summary>The capture command with Debian's ffmpeg: a recorded file, a pushed stream, an ffmpeg that dies.</summary>
public sealed class CaptureRunTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// Used both to make the tone and to set the range in which the recorded peak must lie.
    /// </summary>
    const double ToneHz = 660;
    const string Encode = "-c:v libx264 -preset ultrafast -pix_fmt yuv420p -c:a aac";

    /// <summary>
    /// Wide limits, because lossy encoding and colour conversion shift the values. The grey
    /// background cannot match: its channels are nearly equal, and a match needs one above 150 with
    /// the others below 90.
    /// </summary>
    static bool Red((byte R, byte G, byte B) c) => c.R > 150 && c.G < 90 && c.B < 90;
    static bool Blue((byte R, byte G, byte B) c) => c.B > 150 && c.R < 90 && c.G < 90;

    // a red bar above a blue one, and a looping tone
    static void Scene()
    {
        var cam = AddCamera(new Vector3(0, 0, -6), Vector3.zero, new Color(0.1f, 0.1f, 0.1f));
        cam.sceneObject.AddComponent<AudioListener>();
        AddShape(PrimitiveType.Cube, new Vector3(0, 1.2f, 0), Color.red, lit: false).transform.localScale = new Vector3(4, 1, 1);
        AddShape(PrimitiveType.Cube, new Vector3(0, -1.2f, 0), Color.blue, lit: false).transform.localScale = new Vector3(4, 1, 1);
        // One second of sound. 660 whole cycles fit into it, so the loop joins without a click
        // that would add other frequencies.
        var tone = new float[48000];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * (float)ToneHz * i / 48000f);
        var clip = AudioClip.Create("tone", tone.Length, 1, 48000, false);
        clip.SetData(tone, 0);
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = true;
        // Not positional, so the level does not depend on where the speaker stands.
        src.spatialBlend = 0;
        src.Play();
    }

    /// <summary>
    /// Sets the options while the object is inactive, so the component finds them when it is
    /// activated. A bare file name ends up in the capture folder; a stream address is used as the
    /// target.
    /// </summary>
    static FfmpegCaptureCommand Command(string path)
    {
        var so = new SceneObject("capture");
        so.SetActive(false);
        var c = so.AddComponent<FfmpegCaptureCommand>();
        c.CaptureOptions = Encode;
        c.CaptureOptionsPath = path;
        so.SetActive(true);
        return c;
    }

    /// <summary>
    /// Pumps frames until the condition holds. The frames matter, since the capture advances with
    /// them and sleeping alone would not move it. Throws after the given seconds, naming what it
    /// waited for.
    /// </summary>
    static void Frames(RenderHost host, Func<bool> until, double seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!until())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited for " + what);
            host.RunFrame();
            Thread.Sleep(8);
        }
    }

    /// <summary>
    /// Pumps frames for a span of real time, however many frames that turns out to be.
    /// </summary>
    static void RunFor(RenderHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
            Thread.Sleep(4);
        }
    }

    /// <summary>
    /// Counting frames makes ffprobe decode the streams and fill nb_read_frames, which the tests
    /// read; a container need not state a frame count.
    /// </summary>
    static JObject Probe(string file) => JObject.Parse(System.Text.Encoding.UTF8.GetString(ToolPrograms.Run("ffprobe", "-v", "error",
        "-count_frames", "-show_streams", "-show_format", "-of", "json", file)));

    [RenderToolFact("ffmpeg", "ffprobe")]
    public void Five_seconds_of_game_view_with_a_tone_give_an_upright_h264_and_aac_file_that_plays_on_the_big_screen()
    {
        string file = "";
        long written = 0;
        WithHost(host =>
        {
            Scene();
            var c = Command("five.mp4");
            file = Path.Combine(FfmpegCommand.CaptureFolder, "five.mp4");
            // The pattern is false for null too, so this also waits for the capture to be created.
            // Timing starts after it, which leaves ffmpeg's start-up out of the five seconds.
            Frames(host, () => c.CaptureImp is { FramesWritten: > 0 }, 20, "the first frame");
            // Both are kept in locals because the component drops its capture once it ends, and
            // they are still needed afterwards.
            var imp = c.CaptureImp!;
            var run = c.Run!;
            var sw = Stopwatch.StartNew();
            int gameFrames = 0;
            double lastNote = 0;
            // One frame at 30 a second is taken off because the first is already written: about
            // 4.97 seconds more bring the total near 150, inside the 148 to 152 checked below.
            while (sw.Elapsed.TotalSeconds < 5 - 1 / 30.0)
            {
                host.RunFrame();
                gameFrames++;
                if (sw.Elapsed.TotalSeconds - lastNote > 0.5)
                {
                    lastNote = sw.Elapsed.TotalSeconds;
                    Output.WriteLine($"{lastNote:0.00} s: written {imp.FramesWritten}, game frames {gameFrames}");
                }
                Thread.Sleep(4);
            }
            c.StopFfmpeg();
            // Stopping only asks ffmpeg to finish; the file is complete when the process has
            // exited.
            Frames(host, () => run.HasExited, 20, "ffmpeg to finish the file");
            written = imp.FramesWritten;
            Assert.Equal(0, run.ExitCode);
            // The folder with the pipes belongs to the capture and must be gone once it has ended.
            Assert.False(Directory.Exists(imp.Pipes.Folder));
        });
        Output.WriteLine($"frames written {written}");
        var probe = Probe(file);
        var streams = (JArray)probe["streams"]!;
        var video = streams.First(s => (string?)s["codec_type"] == "video");
        var audio = streams.First(s => (string?)s["codec_type"] == "audio");
        Assert.Equal("h264", (string?)video["codec_name"]);
        Assert.Equal("aac", (string?)audio["codec_name"]);
        Assert.Equal(640, (int)video["width"]!);
        Assert.Equal(480, (int)video["height"]!);
        int frames = int.Parse((string)video["nb_read_frames"]!, CultureInfo.InvariantCulture);
        double duration = double.Parse((string)probe["format"]!["duration"]!, CultureInfo.InvariantCulture);
        Output.WriteLine($"frames {frames}, duration {duration:0.000} s");
        Assert.InRange(frames, 148, 152);
        Assert.InRange(duration, 4.8, 5.2);

        // the middle frame: red above blue
        string png = Path.Combine(Dir, "middle.png");
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-ss", "2.5", "-i", file, "-frames:v", "1", png);
        var pic = new Picture(File.ReadAllBytes(png));
        // Rows count downwards from the top, so the higher bar has the smaller mean.
        double redY = MeanY(pic, Red), blueY = MeanY(pic, Blue);
        Output.WriteLine($"red at y {redY:0}, blue at y {blueY:0}");
        Assert.True(redY < blueY, "the picture is upside down");

        // the sound: the tone, from a second into the file
        var pcm = ToolPrograms.Run("ffmpeg", "-v", "error", "-ss", "1.5", "-i", file, "-t", "2", "-f", "f32le", "-ac", "1", "-ar", "48000", "-");
        // Two seconds of mono at 48,000 Hz give 96,000 samples of 4 bytes each.
        var samples = new float[pcm.Length / 4];
        Buffer.BlockCopy(pcm, 0, samples, 0, samples.Length * 4);
        double peak = Spectrum.PeakHz(samples, 48000);
        Output.WriteLine($"audio peak {peak:0.0} Hz, rms {Spectrum.Rms(samples):0.000}");
        Assert.InRange(peak, ToneHz - 5, ToneHz + 5);

        PlaysOnTheBigScreen(file);
    }

    [RenderToolFact("ffmpeg", "ffprobe")]
    public void A_game_view_of_the_window_size_read_from_the_window_gives_an_upright_file_in_its_colours()
    {
        string file = "";
        WithHost(host =>
        {
            Scene();
            var so = new SceneObject("capture");
            so.SetActive(false);
            var c = so.AddComponent<FfmpegCaptureCommand>();
            // Names the sources itself, with the window's own size, instead of leaving them at
            // their defaults as Command does. They are set before activation, like the other
            // options.
            c.CaptureSources = [new CaptureSource { Width = Width, Height = Height }, new CaptureSource { Type = SourceType.Audio_AudioListener }];
            c.CaptureOptions = Encode;
            c.CaptureOptionsPath = "window.mp4";
            so.SetActive(true);
            file = Path.Combine(FfmpegCommand.CaptureFolder, "window.mp4");
            Frames(host, () => c.CaptureImp is { FramesWritten: > 0 }, 20, "the first frame");
            var run = c.Run!;
            RunFor(host, 2);
            // Slot 0 belongs to the first source, the game view. Its own count shows that new
            // frames kept coming, which a file of one repeated picture would not.
            Assert.True(c.FrameSlot(0)!.Frames > 30, "the window's frames did not come");
            c.StopFfmpeg();
            Frames(host, () => run.HasExited, 20, "ffmpeg to finish the file");
            Assert.Equal(0, run.ExitCode);
        });
        var video = ((JArray)Probe(file)["streams"]!).First(s => (string?)s["codec_type"] == "video");
        Assert.Equal(Width, (int)video["width"]!);
        Assert.Equal(Height, (int)video["height"]!);
        string png = Path.Combine(Dir, "window.png");
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-ss", "1", "-i", file, "-frames:v", "1", png);
        var pic = new Picture(File.ReadAllBytes(png));
        // red and blue swapped or rows the wrong way round both put blue on top
        double redY = MeanY(pic, Red), blueY = MeanY(pic, Blue);
        Output.WriteLine($"red at y {redY:0}, blue at y {blueY:0}");
        Assert.True(redY < blueY, "the picture is upside down or its colours are swapped");
    }

    /// <summary>
    /// Mean row of the matching pixels inside a rectangle whose right and bottom edges are excluded
    /// and clipped to the picture. For example, 50 matches on row 10 and 50 on row 20 give 15. With
    /// 40 matches or fewer it fails, so the division never meets zero and stray pixels cannot pass
    /// for a bar.
    /// </summary>
    static double MeanY(Picture pic, Func<(byte R, byte G, byte B), bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < Math.Min(y1, pic.Height); y++)
            for (int x = x0; x < Math.Min(x1, pic.Width); x++)
                if (match(pic[x, y])) { sum += y; n++; }
        Assert.True(n > 40, "the colour is missing from the picture");
        return sum / n;
    }

    // the desktop program plays the file on the room's big screen; the shot shows both bars there
    void PlaysOnTheBigScreen(string file)
    {
        string shot = Path.Combine(Dir, "screen.png");
        // A separate process, so playback is tested in the program as it is really started. The
        // shot is taken at frame 190 of 200, late enough for the movie to be showing and before
        // the program ends.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--screen-movie", file, "--enter", "first", "--frames", "200",
            "--screenshot-at", "190", shot, "--width", "640", "--height", "360", "--data-dir", Path.Combine(Dir, "app"),
        })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        // Both outputs are read while the program runs, since a full pipe would stall it.
        var log = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        // A hung program is killed after 90 seconds; the exit code check then fails the test, with
        // the log already written out.
        if (!app.WaitForExit(90_000)) app.Kill(true);
        Output.WriteLine(log.Result);
        Assert.Equal(0, app.ExitCode);
        // When the variable names a folder, the shot is kept there for viewing; otherwise it stays
        // in the test's folder.
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, "capture-big-screen.png"), true);
        var pic = new Picture(File.ReadAllBytes(shot));
        // the screen stands in the middle of the far wall, partly behind the own avatar
        int red = pic.Count(Red, 240, 75, 400, 160), blue = pic.Count(Blue, 240, 75, 400, 160);
        Output.WriteLine($"big screen: red {red}, blue {blue}");
        // The region is 160 by 85 pixels. Blue needs far fewer matches because the lower bar is
        // the one the avatar can hide.
        Assert.True(red > 200 && blue > 40, "the big screen does not show the recording");
        Assert.True(MeanY(pic, Red, 240, 75, 400, 160) < MeanY(pic, Blue, 240, 75, 400, 160), "the big screen shows the recording upside down");
    }

    [RenderToolFact("ffmpeg", "ffprobe")]
    public void A_push_reaches_a_loopback_rtmp_receiver()
    {
        int port = LoopbackPorts.FreeTcp();
        string received = Path.Combine(Dir, "received.flv");
        var listen = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        // With -listen 1 ffmpeg acts as the server for a single connection, and copying the
        // streams keeps the received frames as they were sent.
        foreach (var a in new[] { "-v", "error", "-y", "-listen", "1", "-i", $"rtmp://127.0.0.1:{port}/live/secretkey42", "-c", "copy", received })
            listen.ArgumentList.Add(a);
        using var receiver = Process.Start(listen)!;
        var receiverLog = receiver.StandardError.ReadToEndAsync();
        using var log = new LogCapture();
        WithHost(host =>
        {
            Scene();
            // Lets the receiver open its port first; a push to a closed port would be refused.
            Thread.Sleep(300);
            var c = Command($"rtmp://127.0.0.1:{port}/live/secretkey42");
            // RTMP carries FLV, and ffmpeg cannot tell the format from such an address, so it is
            // named. This is set after activation but before any frame has run.
            c.CaptureOptions = Encode + " -f flv";
            // Brings ffmpeg's own messages into the log, so the check on the stream key below
            // covers them as well.
            c.PrintStdErr = true;
            Frames(host, () => c.CaptureImp is { FramesWritten: > 0 }, 20, "the first frame");
            var run = c.Run!;
            RunFor(host, 2);
            c.StopFfmpeg();
            Frames(host, () => run.HasExited, 20, "the push to end");
        });
        // The receiver ends by itself when the push closes its connection, and its file is then
        // complete.
        Assert.True(receiver.WaitForExit(20_000), "the receiver did not end");
        Output.WriteLine(receiverLog.Result);
        var video = ((JArray)Probe(received)["streams"]!).First(s => (string?)s["codec_type"] == "video");
        int frames = int.Parse((string)video["nb_read_frames"]!, CultureInfo.InvariantCulture);
        Output.WriteLine($"received {frames} frames");
        // Two seconds at 30 frames a second are about 60; the range allows for a slow start and
        // for frames written around the stop.
        Assert.InRange(frames, 45, 70);
        // The stream key must not reach the log. The second assert shows that the address was
        // logged with its last part masked; without it, an empty log would pass.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secretkey42", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("/live/***", StringComparison.Ordinal));
    }

    [RenderToolFact("ffmpeg")]
    public void An_ffmpeg_killed_under_the_capture_stops_it_on_the_next_frame_and_leaves_no_pipe()
    {
        WithHost(host =>
        {
            Scene();
            var c = Command("killed.mp4");
            // Several written frames show that the pipes are in use, so the kill hits a running
            // capture and not one still starting.
            Frames(host, () => c.CaptureImp is { FramesWritten: > 3 }, 20, "frames");
            var imp = c.CaptureImp!;
            var run = c.Run!;
            // Killed by process id, past the component, which must find out by itself.
            Process.GetProcessById(run.Id).Kill();
            Assert.True(run.Exited.Wait(10_000));
            // the writers see the broken pipe within their next write
            Assert.True(SpinWait.SpinUntil(() => imp.IsEnd, 5000), "no writer saw the broken pipe");
            // Just two frames are run, so the component has to notice the ended capture and clean
            // up within them.
            host.RunFrame();
            host.RunFrame();
            Assert.False(c.IsRunning);
            Assert.Null(c.CaptureImp);
            Assert.False(Directory.Exists(imp.Pipes.Folder));
        });
    }

    [RenderToolFact("ffmpeg", "ffprobe")]
    public void The_program_records_from_the_room_panel_into_the_capture_folder_and_shows_the_path()
    {
        // The program gets its own data folder, so the capture folder expected below lies inside
        // the test's directory.
        string data = Path.Combine(Dir, "app");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--enter", "first", "--record", "3", "--frames", "420",
            "--width", "640", "--height", "360", "--data-dir", data,
        })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        var log = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        // The limit is wall time for the whole run, entering the room and the 3 second recording
        // included; a killed run fails the exit code check.
        if (!app.WaitForExit(120_000)) app.Kill(true);
        string text = log.Result;
        Assert.Equal(0, app.ExitCode);
        const string saved = "HotFix_Project: capture video saved to ";
        // Searches inside the line, as the text on the error stream may have something in front of
        // the message.
        string? line = text.Split('\n').FirstOrDefault(l => l.Contains(saved, StringComparison.Ordinal));
        Assert.True(line is not null, "no file was saved:\n" + text);
        // Takes what follows the message and trims line-end leftovers, which would otherwise
        // become part of the path.
        string file = line![(line.IndexOf(saved, StringComparison.Ordinal) + saved.Length)..].Trim();
        Assert.Equal(Path.GetFullPath(Path.Combine(data, "Capture")), Path.GetDirectoryName(file));
        // the info line's entry names the file
        Assert.Contains("Video saved: " + file, text);
        var streams = (JArray)Probe(file)["streams"]!;
        Assert.Contains(streams, s => (string?)s["codec_name"] == "h264");
        Assert.Contains(streams, s => (string?)s["codec_name"] == "aac");
    }
}
