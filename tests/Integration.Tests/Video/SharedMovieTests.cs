/*
 * Puts two clients, Bob and Ann, into one room on a local server and checks through Bob's
 * screenshots and recorded sound that Ann's actions reach him. In the first test both clients are
 * separate processes, and a wipe movie shows motion. In the second, Ann runs inside the test
 * process with AnnDriver attached, and the movie carries its frame number as coloured bars, so
 * that the frames on both sides can be compared exactly. Bob starts first and must report his
 * movie ready before Ann plays. The Shared object passes signals and readings between Bob's
 * process events, AnnDriver and the test.
 */
using System.Diagnostics;
using System.Net;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Video;

/// <summary>Two desktop programs in one room on the loopback room server: one presses play, both screens play.</summary>
public class SharedMovieTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 640, ShotHeight = 360;

    static bool Green((byte R, byte G, byte B) c) => c.G > 110 && c.R < 80 && c.B < 80;
    static bool Magenta((byte R, byte G, byte B) c) => c.R > 150 && c.B > 150 && c.G < 80;

    /// <summary>
    /// The client's name goes into its directory and its two pictures, such as Bob1.png and
    /// Bob2.png, so the clients do not overwrite each other's files.
    /// </summary>
    Process Start(int port, string name, string movieSwitch, string movie, int frames, int shot1, int shot2) =>
        RoomPrograms.Start(port, name, frames, ShotWidth, ShotHeight, Path.Combine(Dir, name), movieSwitch, movie,
            "--screenshot-at", shot1.ToString(), Path.Combine(Dir, name + "1.png"), "--screenshot-at", shot2.ToString(), Path.Combine(Dir, name + "2.png"));

    (int Green, int Magenta) Count(string file)
    {
        var pic = new Picture(File.ReadAllBytes(file));
        // The region is x 128 to 512 and y 0 to 240 of a 640 × 360 shot.
        int x0 = ShotWidth / 5, x1 = ShotWidth * 4 / 5, y1 = ShotHeight * 2 / 3;
        return (pic.Count(Green, x0, 0, x1, y1), pic.Count(Magenta, x0, 0, x1, y1));
    }

    /// <summary>
    /// Copies the screenshots out of the test's directory when the variable names a folder. The
    /// tests call it before their assertions on the run, so the pictures are kept for failed checks
    /// too.
    /// </summary>
    void KeepShots()
    {
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(Dir, "*.png")) File.Copy(f, Path.Combine(keep, $"{nameof(SharedMovieTests)}-{Path.GetFileName(f)}"), true);
    }

    [RenderFact]
    public async Task A_members_play_reaches_the_other_screen_which_never_pressed_it()
    {
        string movie = Path.Combine(Dir, "wipe.mp4");
        const string split = "lt(X,N*W/240)";
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i",
            $"nullsrc=s=320x180:r=30:d=8,format=yuv444p,geq=lum='if({split},145,105)':cb='if({split},54,212)':cr='if({split},34,235)'",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", movie);
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        // The port is read from the server only after this start, when the clients are given it.
        await server.StartAsync();

        // Bob only loads the movie; once it is ready, Ann joins and presses play
        using var bob = Start(server.Port, "Bob", "--screen-movie-load", movie, 1500, 1300, 1420);
        var bobLog = new System.Text.StringBuilder();
        // Completed by the first ready line; TrySetResult lets the line come again without an
        // exception.
        var bobReady = new TaskCompletionSource();
        bob.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The handler runs on other threads than the test, and a timed wait for exit can
            // return before the last lines have arrived, so both sides lock the log.
            lock (bobLog) bobLog.AppendLine(e.Data);
            if (e.Data.Contains("Screen movie: ready")) bobReady.TrySetResult();
        };
        bob.BeginErrorReadLine();
        _ = bob.StandardOutput.ReadToEndAsync();
        // Throws a TimeoutException after 60 s, so Ann is not started for a Bob whose movie never
        // loaded.
        await bobReady.Task.WaitAsync(TimeSpan.FromSeconds(60));
        using var ann = Start(server.Port, "Ann", "--screen-movie", movie, 600, 450, 560);
        Task<string> annLog = ann.StandardError.ReadToEndAsync();
        _ = ann.StandardOutput.ReadToEndAsync();
        // The single & waits for both processes even when Ann has run out of time; && would skip
        // Bob.
        bool ended = ann.WaitForExit(120_000) & bob.WaitForExit(120_000);
        // The kill also closes the error pipe, without which awaiting Ann's log could hang.
        if (!ann.HasExited) ann.Kill(true);
        if (!bob.HasExited) bob.Kill(true);
        Output.WriteLine(await annLog);
        KeepShots();
        lock (bobLog) Output.WriteLine(bobLog.ToString());
        Assert.True(ended, "a client did not end in time");
        Assert.Equal(0, ann.ExitCode);
        Assert.Equal(0, bob.ExitCode);

        Assert.Contains("Screen movie: ready", await annLog);
        // Ann, second to arrive, stands across the room facing Bob; Bob faces the screen
        foreach (string who in new[] { "Bob" })
        {
            var first = Count(Path.Combine(Dir, who + "1.png"));
            var second = Count(Path.Combine(Dir, who + "2.png"));
            Output.WriteLine($"{who}: green/magenta {first} then {second}");
            Assert.True(first.Green + first.Magenta > 800 && second.Green + second.Magenta > 800, $"{who}'s screen shows no movie");
            // Bob's shots lie 120 of his frames apart; the sign is ignored because the wipe may
            // have started over in between.
            Assert.True(Math.Abs(first.Green - second.Green) > 150, $"{who}'s movie does not move");
        }
    }

    // ---- pause and volume across the room ----

    const int BobWidth = 960, BobHeight = 540, Bits = 10;

    /// <summary>
    /// 30 s at 30 frames a second: ten upright bars, left to right the frame number's bits from the highest, green
    /// for 1 and magenta for 0; a 1 kHz tone.
    /// </summary>
    static string BarMovie(string dir)
    {
        string movie = Path.Combine(dir, "bars.mp4");
        // Bar k, counted from the left, shows bit 9 − k of frame N. Frame 5 is 0000000101 in
        // binary, so bars 7 and 9 are green and the others magenta. Ten bits reach 1023, enough
        // for the 900 frames.
        const string bit = "mod(floor(N/pow(2,9-floor(X*10/W))),2)";
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i",
            $"nullsrc=s=320x180:r=30:d=30,format=yuv444p,geq=lum='if({bit},145,105)':cb='if({bit},54,212)':cr='if({bit},34,235)'",
            "-f", "lavfi", "-i", "sine=frequency=1000:sample_rate=48000:duration=30",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", movie);
        return movie;
    }

    /// <summary>The frame number on a picture of the movie: its bars read where the screen shows them, or -1.</summary>
    static int FrameOnScreen(Picture pic, ITestOutputHelper log)
    {
        // the screen: the box of the movie's colours in the upper part of the view, left of the mirror
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        // Each bar is one of the two colours, so the box around both covers the whole screen for
        // any frame number; green alone would miss magenta bars at the edges.
        for (int y = 0; y < pic.Height * 2 / 3; y++)
            for (int x = 0; x < pic.Width * 65 / 100; x++)
                if (Green(pic[x, y]) || Magenta(pic[x, y]))
                {
                    (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
                }
        // A box this small cannot give ten readable bars, and an empty one ends here too, as x1 −
        // x0 is then negative.
        if (x1 - x0 < 80 || y1 - y0 < 30) return -1;
        int n = 0;
        var bars = new List<string>();
        bool read = true;
        for (int k = 0; k < Bits; k++)
        {
            // The middle of bar k: with x0 = 200 and x1 = 500, bar 0 is read at 215 and bar 9 at
            // 485. Two columns to either side are read as well, away from the blended bar edges.
            int cx = x0 + (int)((k + 0.5) * (x1 - x0) / Bits), green = 0, magenta = 0;
            // the screen's top quarter: an avatar in the view (the own one seen from behind) stands lower
            for (int y = y0 + (y1 - y0) / 30; y < y0 + (y1 - y0) / 4; y++)
                for (int x = cx - 2; x <= cx + 2; x++)
                {
                    if (Green(pic[x, y])) green++;
                    else if (Magenta(pic[x, y])) magenta++;
                }
            bars.Add($"{green}/{magenta}");
            // A bar needs at least 15 coloured pixels and a clear majority: 20 against 5 passes,
            // 20 against 6 does not. The loop goes on after a bad bar so that the log shows the
            // counts of the whole row.
            if (green + magenta < 15 || Math.Min(green, magenta) * 4 > Math.Max(green, magenta)) read = false;
            // The highest bit comes first, so each bar doubles the number so far: bits 1, 0, 1
            // give 1, 2, 5.
            n = n * 2 + (green > magenta ? 1 : 0);
        }
        log.WriteLine($"screen at x {x0}–{x1}, y {y0}–{y1}, bars green/magenta {string.Join(" ", bars)}: frame {(read ? n : -1)}");
        return read ? n : -1;
    }

    /// <summary>The frame number in the movie's own texture (rows bottom-up).</summary>
    static int FrameInTexture(Texture2D t)
    {
        int n = 0;
        for (int k = 0; k < Bits; k++)
        {
            // One pixel per bar is enough here, as the texture has no perspective and nothing in
            // front of it. The bars are upright, so the middle row serves whichever way the rows
            // run.
            var c = (Color32)t.GetPixel((int)((k + 0.5) * t.width / Bits), t.height / 2);
            // Green has g above r, magenta the reverse. A black texture reads as 0, which the
            // test's range of 1 to 899 rejects.
            n = n * 2 + (c.g > c.r ? 1 : 0);
        }
        return n;
    }

    /// <summary>
    /// Written and read on different threads: the two flags are volatile, and Steps is locked
    /// wherever it is used. The test reads the other fields after Ann's run has returned.
    /// </summary>
    sealed class Shared
    {
        public volatile bool BobReady, BobDone;
        /// <summary>
        /// Stays at the maximum if Ann never pauses, so the check that she paused before Bob's
        /// screenshot fails.
        /// </summary>
        public DateTime PausedAt = DateTime.MaxValue;
        /// <summary>
        /// −1 means that no frame was read; the last real frame is 30 × 30 − 1 = 899.
        /// </summary>
        public int AnnFrame = -1, AnnFrameLater = -1;
        public float AnnVolume;
        public readonly List<string> Steps = [];
    }

    // Ann: presses play once Bob's movie is ready, turns the volume down from 90 to 50, pauses, reads her screen.
    sealed class AnnDriver : Behaviour
    {
        public Shared S = new();
        int step, wait, waited;

        protected override void Update()
        {
            // Skips as many updates as Next asked for; the step then runs on every update until it
            // calls Next.
            if (wait-- > 0) return;
            var p = VRUniVideoPlayerController.I;
            var m = p?.univideoPlayer;
            if (p is null || m is null) return;
            switch (step)
            {
                case 0:
                    // Waiting for Bob as well as her own player makes sure that he has the movie
                    // loaded when the play command goes out.
                    if (!Until(m.IsReady && S.BobReady)) return;
                    p.WsPlay();
                    Next(1, "play");
                    break;
                case 1:
                    if (!Until(m.IsPlaying)) return;
                    // These 150 updates let Bob record the tone at the first volume, which the
                    // test later compares with the quieter part.
                    Next(150, "playing");
                    break;
                case 2:
                    // Eight steps of 5 take the volume from 90 to 50.
                    for (int i = 0; i < 8; i++) p.WsVoldown();
                    Next(1, "volume down to " + p.lastvol);
                    break;
                case 3:
                    // Waits for the player itself, not just the controller's lastvol. Steps of 5
                    // are exact in a float, so == is enough.
                    if (!Until(m.Volume == 50f)) return;
                    S.AnnVolume = m.Volume;
                    Next(150, "volume 50");
                    break;
                case 4:
                    // Taken before the command is given, so the time never lies after the pause it
                    // marks.
                    S.PausedAt = DateTime.UtcNow;
                    p.WsPause();
                    Next(1, "pause");
                    break;
                case 5:
                    if (!Until(!m.IsPlaying)) return;
                    // Gives the picture time to come to rest before the first reading; the second
                    // one, 30 updates later, must show the same frame.
                    Next(60, "paused");
                    break;
                case 6:
                    S.AnnFrame = Shown(p);
                    Next(30, "frame " + S.AnnFrame);
                    break;
                case 7:
                    S.AnnFrameLater = Shown(p);
                    Next(1, "frame " + S.AnnFrameLater);
                    break;
                case 8:
                    // Ann stays in the room until Bob's process has ended, so his late screenshots
                    // are taken with her still there. The limit is raised because Bob may have
                    // many frames left.
                    if (!Until(S.BobDone, 6000)) return;
                    Application.Quit();
                    Next(1000, "quit");
                    break;
            }
        }

        // what Ann's screen shows
        static int Shown(VRUniVideoPlayerController p) =>
            p.screenimg?.sprite?.texture is Texture2D t ? FrameInTexture(t) : -1;

        /// <summary>
        /// Call it on each update with the current state. It counts the updates that found the
        /// condition false, starts again from 0 once it holds, and after the limit notes the step,
        /// quits and moves to step 99, which has no case.
        /// </summary>
        bool Until(bool done, int frames = 900)
        {
            if (done)
            {
                waited = 0;
                return true;
            }
            if (++waited > frames)
            {
                lock (S.Steps) S.Steps.Add($"gave up at step {step}");
                Application.Quit();
                step = 99;
            }
            return false;
        }

        void Next(int frames, string what)
        {
            // The lock is held only for the list; step and wait belong to the update thread alone.
            lock (S.Steps) S.Steps.Add(what);
            step++;
            wait = frames;
        }
    }

    [RenderFact]
    public async Task A_member_pauses_and_both_screens_hold_the_same_frame_and_the_other_follows_her_volume()
    {
        string movie = BarMovie(Dir);
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        var shared = new Shared();
        string bobWav = Path.Combine(Dir, "bob.wav");

        // Bob loads the movie and only watches; his two late screenshots come long after Ann's pause
        using var bob = RoomPrograms.Start(server.Port, "Bob", 1400, BobWidth, BobHeight, Path.Combine(Dir, "Bob"), "--screen-movie-load", movie,
            "--audio-out", bobWav, "--screenshot-at", "1280", Path.Combine(Dir, "bob1.png"), "--screenshot-at", "1380", Path.Combine(Dir, "bob2.png"));
        var bobLog = new System.Text.StringBuilder();
        DateTime bobShotAt = DateTime.MaxValue;
        bob.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (bobLog)
            {
                bobLog.AppendLine(e.Data);
                // Keeps the time of the first screenshot only, the one that has to come after
                // Ann's pause.
                if (e.Data.Contains("Screenshot saved") && bobShotAt == DateTime.MaxValue) bobShotAt = DateTime.UtcNow;
            }
            if (e.Data.Contains("Screen movie: ready")) shared.BobReady = true;
        };
        bob.BeginErrorReadLine();
        _ = bob.StandardOutput.ReadToEndAsync();
        bob.EnableRaisingEvents = true;
        bob.Exited += (_, _) => shared.BobDone = true;
        // Bob may have exited before the event was hooked up; without this check Ann would wait
        // for him in vain.
        if (bob.HasExited) shared.BobDone = true;

        // Bob is in first, facing the screen; Ann, second, stands across the room
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!shared.BobReady && !shared.BobDone && DateTime.UtcNow < until) await Task.Delay(50);
        // The loop above also ends when Bob exits or 60 s have passed, so a failed start shows up
        // here instead of hanging.
        Assert.True(shared.BobReady, "Bob's movie did not get ready");
        // Ann runs in this process, so her driver can be handed the same Shared object that Bob's
        // handlers write to.
        int annCode = RoomPrograms.RunHere<AnnDriver>(server.Port, "Ann", 20000, 640, 360, Path.Combine(Dir, "Ann"),
            line => line == "Screen movie: ready", driver => driver.S = shared, "--screen-movie-load", movie);
        bool bobEnded = bob.WaitForExit(120_000);
        if (!bob.HasExited) bob.Kill(true);
        KeepShots();
        lock (shared.Steps) Output.WriteLine("Ann: " + string.Join(", ", shared.Steps));
        lock (bobLog) Output.WriteLine(bobLog.ToString());
        Assert.True(bobEnded, "Bob's client did not end in time");
        Assert.Equal(0, annCode);
        Assert.Equal(0, bob.ExitCode);
        // A step that ran out of time still ends Ann with a normal quit, so her exit code alone
        // would not show it.
        lock (shared.Steps) Assert.DoesNotContain(shared.Steps, s => s.StartsWith("gave up", StringComparison.Ordinal));
        Output.WriteLine($"Bob's first screenshot {(bobShotAt - shared.PausedAt).TotalSeconds:F1} s after Ann's pause");
        Assert.True(shared.PausedAt < bobShotAt, "Bob's screenshots were taken before Ann paused");

        // Ann paused somewhere inside the movie and her screen holds that frame
        Assert.InRange(shared.AnnFrame, 1, 899);
        Assert.Equal(shared.AnnFrame, shared.AnnFrameLater);
        // Bob's screen, seen from where he stands, shows the very same frame, twice
        int bob1 = FrameOnScreen(new Picture(File.ReadAllBytes(Path.Combine(Dir, "bob1.png"))), Output);
        int bob2 = FrameOnScreen(new Picture(File.ReadAllBytes(Path.Combine(Dir, "bob2.png"))), Output);
        Output.WriteLine($"frames: Ann {shared.AnnFrame}, Bob {bob1} and {bob2}");
        Assert.Equal(shared.AnnFrame, bob1);
        Assert.Equal(shared.AnnFrame, bob2);

        // Bob's sound: the tone at 90, then at Ann's 50, then silence after the pause
        var levels = Levels(bobWav);
        float loudest = levels.Max();
        // Keeps windows above a fifth of the loudest. The part at volume 50 has about 0.56 of the
        // full level and so stays in, while silence drops out.
        var heard = levels.Select((v, i) => (v, i)).Where(w => w.v > loudest * 0.2f).ToList();
        Assert.True(heard.Count > 30, "Bob heard the movie for less than 3 s");
        // Two windows are left out at each end, because the tone may start or stop inside them;
        // the median of the next ten ignores single outliers.
        float first = Median(heard.Skip(2).Take(10).Select(w => w.v)), last = Median(heard.SkipLast(2).TakeLast(10).Select(w => w.v));
        Output.WriteLine($"Bob's level: {first:F4} at first, {last:F4} before the pause ({last / first:F3}, volume 50/90 = {50f / 90f:F3})");
        Assert.Equal(50f, shared.AnnVolume);
        // A ratio is compared because the absolute level also depends on the playback path. 50/90
        // is 0.556, so 0.50 to 0.61 passes. The silence check below starts 20 windows, or 2 s,
        // after the last audible one.
        Assert.InRange(last / first, 50f / 90f * 0.9f, 50f / 90f * 1.1f);
        // after the pause nothing more is heard
        Assert.True(levels.Skip(heard[^1].i + 20).All(v => v < loudest * 0.05f), "Bob hears the movie after the pause");
    }

    /// <summary>
    /// Takes the upper of the two middle values for an even count, such as the sixth of ten, and
    /// gives 0 for no values.
    /// </summary>
    static float Median(IEnumerable<float> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0f : sorted[sorted.Length / 2];
    }

    /// <summary>RMS of the left channel in windows of 100 ms of a 16-bit 48 kHz stereo WAV file.</summary>
    static List<float> Levels(string wav)
    {
        byte[] b = File.ReadAllBytes(wav);
        // Skips the 12-byte RIFF header and then walks from chunk to chunk, each 8 bytes of name
        // and size plus its content. With a 16-byte format chunk, the data chunk is found at 36
        // and the samples start at 44.
        int at = 12;
        while (at + 8 <= b.Length && System.Text.Encoding.ASCII.GetString(b, at, 4) != "data") at += 8 + BitConverter.ToInt32(b, at + 4);
        at += 8;
        // 48000 × 0.1 s = 4800 sample pairs of 4 bytes, so a window takes 19200 bytes; a shorter
        // rest at the end is dropped.
        const int window = 4800;
        var levels = new List<float>();
        for (int start = at; start + window * 4 <= b.Length; start += window * 4)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                // The left sample is the first of each pair; dividing by 32768 brings it into the
                // range −1 to 1.
                float v = BitConverter.ToInt16(b, start + i * 4) / 32768f;
                sum += v * v;
            }
            levels.Add((float)Math.Sqrt(sum / window));
        }
        return levels;
    }
}
