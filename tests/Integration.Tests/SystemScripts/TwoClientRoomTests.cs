using System.Diagnostics;
using System.Net;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>Two desktop programs join one room on the loopback room server and each sees the other.</summary>
public class TwoClientRoomTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 480, ShotHeight = 300;

    Process StartClient(int port, string name, int frames = 420, params string[] extra) => StartClient(port, name, frames, ShotWidth, ShotHeight, extra);

    Process StartClient(int port, string name, int frames, int width, int height, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--room-server", "127.0.0.2:" + port, "--enter", "first",
            "--name", name, "--frames", frames.ToString(), "--screenshot", Path.Combine(Dir, name + ".png"),
            "--width", width.ToString(), "--height", height.ToString(), "--data-dir", Path.Combine(Dir, name),
        }.Concat(extra))
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    // A pixel counts as changed when a channel differs by more than the renderer's noise.
    static bool Changed((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    /// <summary>The pixels that differ between two shots of one view, with those of <paramref name="after"/> that match <paramref name="match"/>.</summary>
    sealed record Region(int Count, double MeanX, double MeanY, int Left, int Right, int Top, int Bottom)
    {
        // The room in front of the viewer, clear of the member list (top left), the info line and the own hands (bottom).
        public static Region Of(Picture before, Picture after, Func<(byte R, byte G, byte B), bool>? match = null, bool whole = false)
        {
            int n = 0, left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
            double sx = 0, sy = 0;
            for (int y = whole ? 0 : after.Height / 20; y < (whole ? after.Height : after.Height * 3 / 5); y++)
                for (int x = whole ? 0 : after.Width * 36 / 100; x < (whole ? after.Width : after.Width * 95 / 100); x++)
                {
                    if (!Changed(before[x, y], after[x, y]) || (match is not null && !match(after[x, y]))) continue;
                    n++; sx += x; sy += y;
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
            return n == 0 ? new Region(0, double.NaN, double.NaN, 0, 0, 0, 0) : new Region(n, sx / n, sy / n, left, right, top, bottom);
        }
    }

    // The members show as the shipped default avatar (skin, shirt, blue trousers) or, without one, as a cool grey
    // placeholder figure; the room's walls, floor and table are neutral or warm.
    static int FigurePixels(Picture pic) =>
        pic.Count(c => (c.B >= c.R + 6 && c.B >= c.G + 6) || DefaultAvatars.AvatarColours.Figure(c), ShotWidth * 2 / 5, ShotHeight / 4, ShotWidth * 3 / 5, ShotHeight * 3 / 5);

    [Fact]
    public async Task Two_clients_in_one_room_list_each_other_and_see_each_others_figure()
    {
        if (!CanRender()) return;
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();

        using Process ann = StartClient(server.Port, "Ann");
        using Process bob = StartClient(server.Port, "Bob");
        // the log goes to standard error
        Task<string> annOut = ann.StandardError.ReadToEndAsync();
        Task<string> bobOut = bob.StandardError.ReadToEndAsync();
        _ = ann.StandardOutput.ReadToEndAsync();
        _ = bob.StandardOutput.ReadToEndAsync();
        bool ended = ann.WaitForExit(60_000) & bob.WaitForExit(60_000);
        if (!ended)
        {
            if (!ann.HasExited) ann.Kill();
            if (!bob.HasExited) bob.Kill();
        }
        Assert.True(ended, "a client did not end in time");
        string annLog = await annOut, bobLog = await bobOut;
        Output.WriteLine(annLog);
        Output.WriteLine(bobLog);
        Assert.Equal(0, ann.ExitCode);
        Assert.Equal(0, bob.ExitCode);

        string room = "HotFix_Project: in the room 127.0.0.2:" + server.Port + "/1";
        Assert.Contains(room, annLog);
        Assert.Contains(room, bobLog);
        // each member list holds both, the own name first
        Assert.Contains("HotFix_Project: members Ann, Bob", annLog);
        Assert.Contains("HotFix_Project: members Bob, Ann", bobLog);
        // the second to arrive stands across the room, facing the first
        Assert.True(annLog.Contains("placed on spot 1") ^ bobLog.Contains("placed on spot 1"), "exactly one client moves to the second spot");

        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (string who in new[] { "Ann", "Bob" })
                File.Copy(Path.Combine(Dir, who + ".png"), Path.Combine(keep, $"{nameof(TwoClientRoomTests)}-{who}.png"), true);
        }
        // each sees the other's figure in the middle of its view
        int annSees = FigurePixels(new Picture(File.ReadAllBytes(Path.Combine(Dir, "Ann.png"))));
        int bobSees = FigurePixels(new Picture(File.ReadAllBytes(Path.Combine(Dir, "Bob.png"))));
        Assert.True(annSees > 300, $"Ann sees no figure ({annSees} pixels)");
        Assert.True(bobSees > 300, $"Bob sees no figure ({bobSees} pixels)");
    }

    // The pen colour Ann picks, an orange red that nothing else in the room has.
    const string PenColour = "#FF4020";

    static bool Stroke((byte R, byte G, byte B) c) => c.R > 150 && c.R > c.G + 60 && c.G < 120 && c.B < 100;

    static int StrokePixels(Picture pic) => pic.Count(Stroke);

    // Ann in this process: waits for Bob and his shot of the room before the stroke, switches the pen on, drags the mouse across the view, shoots her view, waits for Bob to end.
    sealed class Drawer : Behaviour
    {
        public string Shot = "";
        public Func<bool> BothIn = () => false, BobShotBefore = () => false, BobEnded = () => false;
        readonly FakeInputSource mouse = new();
        int step, frame;

        protected override void Update()
        {
            frame++;
            switch (step)
            {
                case 0 when BothIn() && BobShotBefore(): Input.source = mouse; frame = 0; step++; break;
                case 1 when frame > 30:
                    // as the colour palette does
                    mStaticThings.I!.nowpencolor = PenColour;
                    Find("Pen").onClick.Invoke(); mouse.MoveMouse(new Vector2(190f, 170f)); frame = 0; step++; break;
                case 2 when frame > 5: mouse.PressMouse(0); frame = 0; step++; break;
                case 3:
                    mouse.MoveMouse(new Vector2(180f + frame * 2.4f, 170f - frame * 0.5f));
                    if (frame > 100) { mouse.ReleaseMouse(0); frame = 0; step++; }
                    break;
                case 4 when frame > 20: ScreenCapture.CaptureScreenshot(Shot); frame = 0; step++; break;
                case 5 when BobEnded(): Application.Quit(); step++; break;
            }
        }

        static Button Find(string name) => EngineObject.FindObjectsOfType<Button>().First(b => b.name == name && b.sceneObject.activeInHierarchy);
    }

    [Fact]
    public async Task A_stroke_drawn_by_one_client_appears_for_the_other()
    {
        if (!CanRender()) return;
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        // Bob shoots his view before Ann draws (the members' models have loaded by then) and at his end
        string bobBefore = Path.Combine(Dir, "Bob-before-stroke.png");
        using Process bob = StartClient(server.Port, "Bob", 1200, "--screenshot-at", "600", bobBefore);
        Task<string> bobOut = bob.StandardError.ReadToEndAsync();
        _ = bob.StandardOutput.ReadToEndAsync();
        string annShot = Path.Combine(Dir, "Ann-drawn.png");
        void Start(string condition, string stackTrace, LogType type)
        {
            if (condition != "HotFix_Project: home menu shown") return;
            MainThread.Post(() =>
            {
                var user = new SceneObject("TestDrawer");
                EngineObject.KeepAcrossSceneLoads(user);
                var drawer = user.AddComponent<Drawer>();
                drawer.Shot = annShot;
                drawer.BothIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob");
                drawer.BobShotBefore = () => File.Exists(bobBefore);
                drawer.BobEnded = () => bob.HasExited;
            });
        }
        Application.logMessageReceivedThreaded += Start;
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            GlThread.Run(() => code = NorvexVR.App.Program.Main(["--room-server", "127.0.0.2:" + server.Port, "--enter", "first", "--name", "Ann",
                "--frames", "3000", "--width", ShotWidth.ToString(), "--height", ShotHeight.ToString(), "--data-dir", Path.Combine(Dir, "Ann")]));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= Start;
            Input.source = null;
            if (!bob.WaitForExit(30_000)) bob.Kill();
        }
        string bobLog = await bobOut;
        Assert.Equal(0, code);
        Assert.Contains("HotFix_Project: members Bob, Ann", bobLog);
        Assert.True(File.Exists(annShot), "Ann did not get to draw before Bob ended");

        Assert.Contains(log.Texts(LogType.Log), l => l.StartsWith("HotFix_Project: pen stroke ", StringComparison.Ordinal) && l.EndsWith(" in " + PenColour, StringComparison.Ordinal));
        Assert.Contains(log.Texts(LogType.Log), l => l.StartsWith("HotFix_Project: pen stroke ended with ", StringComparison.Ordinal) && !l.Contains(" with 0 "));
        int annStroke = StrokePixels(new Picture(File.ReadAllBytes(annShot)));
        // what changed in Bob's view while Ann drew, in the pen's colour: a model of that colour does not count
        var bobAfter = new Picture(File.ReadAllBytes(Path.Combine(Dir, "Bob.png")));
        int bobStroke = Region.Of(new Picture(File.ReadAllBytes(bobBefore)), bobAfter, Stroke, whole: true).Count;
        Output.WriteLine($"stroke pixels: Ann {annStroke}, Bob {bobStroke}");
        Assert.True(annStroke > 100, $"Ann's own stroke is missing ({annStroke} pixels)");
        Assert.True(bobStroke > 25, $"Bob does not see Ann's stroke ({bobStroke} pixels)");
    }
}
