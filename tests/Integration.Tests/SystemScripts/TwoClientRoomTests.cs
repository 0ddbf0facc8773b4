using System.Net;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>Two desktop programs join one room on the loopback room server and each sees the other.</summary>
public class TwoClientRoomTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 480, ShotHeight = 300;

    MemberProgram StartClient(int port, string name, int frames = 420, params string[] extra) => StartClient(port, name, frames, ShotWidth, ShotHeight, extra);

    MemberProgram StartClient(int port, string name, int frames, int width, int height, params string[] extra) =>
        RoomPrograms.StartMember(port, name, frames, width, height, Path.Combine(Dir, name), ["--screenshot", Path.Combine(Dir, name + ".png"), .. extra]);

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

    [RenderFact]
    public async Task Two_clients_in_one_room_list_each_other_and_see_each_others_figure()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();

        using var ann = StartClient(server.Port, "Ann");
        using var bob = StartClient(server.Port, "Bob");
        bool ended = ann.WaitForExit(60_000) & bob.WaitForExit(60_000);
        if (!ended)
        {
            ann.Kill();
            bob.Kill();
        }
        Assert.True(ended, "a client did not end in time");
        string annLog = await ann.EndedAsync(Output), bobLog = await bob.EndedAsync(Output);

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

    // The name panel: a dark plate with the name in white letters.
    static bool Plate((byte R, byte G, byte B) c) => c.R < 60 && c.G < 60 && c.B < 70;

    // The watcher's view gains the other's figure: many changed pixels, taller than wide, in the room's
    // middle. The name panel's plate and letters above it are logged for the record.
    Region AssertGainsMember(string who, Picture without, Picture with)
    {
        Region all = Region.Of(without, with), letters = Region.Of(without, with, Picture.White), plate = Region.Of(without, with, Plate);
        Output.WriteLine($"{who}: changed {all}, panel letters {letters.Count}, plate {plate.Count}");
        Assert.True(all.Count > 1000, $"{who}: no figure appears ({all.Count} pixels changed)");
        Assert.True(all.Bottom - all.Top > all.Right - all.Left, $"{who}: what appears is not a standing figure");
        return all;
    }

    // Big enough that the name panel over a member across the room spans some pixels.
    const int WatchWidth = 1280, WatchHeight = 720;

    // Ann in this process: shoots her view alone, lets Bob in, shoots it again once he stands there and notes
    // the names on the shown name panels; when Bob has shot his view she steps sideways until he shoots it
    // again, then leaves his view and waits for him to end.
    sealed class Walker : Behaviour
    {
        public string Alone = "", WithBob = "", BobBefore = "", BobAfter = "";
        public Func<bool> AloneIn = () => false, BothIn = () => false, BobEnded = () => false;
        public Action StartBob = () => { };
        public int Walked;
        public Vector3 From, To;
        public readonly SortedSet<string> Panels = [];
        int step, frame;

        static List<string> ShownPanels() =>
            (AvatarManager.instance?.allAvatarDriver.Values ?? Enumerable.Empty<CustomAvatarDriver>())
                .Select(d => d.transform.Find("NamePanel/namerotate/Canvas/Panel/Button/Text")?.GetComponent<Text>())
                .Where(t => t is not null && t.sceneObject.activeInHierarchy && t.text.Length > 0).Select(t => t!.text).ToList();

        protected override void Update()
        {
            frame++;
            switch (step)
            {
                case 0 when AloneIn(): frame = 0; step++; break;
                case 1 when frame > 90: ScreenCapture.CaptureScreenshot(Alone); frame = 0; step++; break;
                case 2 when frame > 2: StartBob(); frame = 0; step++; break;
                case 3 when BothIn(): frame = 0; step++; break;
                // Bob's model has loaded once his panel shows a name; then time for his move to the second spot to arrive
                case 4 when frame > 60 && ShownPanels().Count > 0: frame = 0; step = 10; break;
                case 10:
                    Panels.UnionWith(ShownPanels());
                    if (frame > 60) { ScreenCapture.CaptureScreenshot(WithBob); frame = 0; step = 5; }
                    break;
                case 5 when frame > 2 && File.Exists(BobBefore): From = mStaticThings.I!.MainVRROOT!.position; frame = 0; step++; break;
                case 6:
                    // the room has no walking controls yet: the rig steps sideways at walking pace
                    Walked++;
                    mStaticThings.I!.MainVRROOT!.position += new Vector3(1.2f / 60f, 0f, 0f);
                    To = mStaticThings.I.MainVRROOT.position;
                    if (File.Exists(BobAfter) || frame >= 60) step++;
                    break;
                // then leaves Bob's view altogether, so that his last shot shows the room without her
                case 7 when File.Exists(BobAfter): mStaticThings.I!.MainVRROOT!.position += new Vector3(0f, -40f, 0f); step = 9; break;
                case 9 when BobEnded(): Application.Quit(); step++; break;
            }
        }
    }

    [RenderFact]
    public async Task Two_clients_in_one_room_see_each_others_avatar_and_name_and_one_sees_the_other_walk()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        string Shot(string name) => Path.Combine(Dir, name + ".png");
        MemberProgram? bob = null;
        Walker? walker = null;
        int code;
        try
        {
            code = RoomPrograms.RunHere<Walker>(server.Port, "Ann", 4000, WatchWidth, WatchHeight, Path.Combine(Dir, "Ann"),
                line => line == "HotFix_Project: home menu shown", w =>
                {
                    walker = w;
                    (walker.Alone, walker.WithBob, walker.BobBefore, walker.BobAfter) = (Shot("Ann-alone"), Shot("Ann-with-Bob"), Shot("Bob-before"), Shot("Bob-after"));
                    walker.AloneIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann");
                    walker.BothIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob");
                    walker.BobEnded = () => bob?.HasExited == true;
                    walker.StartBob = () =>
                    {
                        // Bob shoots his view with Ann in it (her model loads slowly on a busy machine), after her step, and after she left
                        bob = StartClient(server.Port, "Bob", 1600, WatchWidth, WatchHeight, "--screenshot-at", "900", Shot("Bob-before"), "--screenshot-at", "1200", Shot("Bob-after"), "--screenshot-at", "1500", Shot("Bob-gone"));
                    };
                });
        }
        finally
        {
            bob?.Stop();
        }
        Assert.Equal(0, code);
        Assert.NotNull(bob);
        string bobLog = await bob!.EndedAsync(Output);
        Assert.Contains(log.Texts(LogType.Log), l => l.StartsWith("HotFix_Project: in the room 127.0.0.2:" + server.Port + "/1", StringComparison.Ordinal));
        Assert.Contains("HotFix_Project: in the room 127.0.0.2:" + server.Port + "/1", bobLog);
        // each member list holds both, the own name first
        Assert.Contains("HotFix_Project: members Ann, Bob", log.Texts(LogType.Log));
        Assert.Contains("HotFix_Project: members Bob, Ann", bobLog);
        // the second to arrive stands across the room, facing the first
        Assert.Contains("placed on spot 1", bobLog);
        Assert.DoesNotContain(log.Texts(LogType.Log), l => l.Contains("placed on spot 1"));
        RoomPrograms.KeepShots(nameof(TwoClientRoomTests), Shot, "Ann-alone", "Ann-with-Bob", "Bob-before", "Bob-after", "Bob-gone");
        Output.WriteLine($"Ann stepped from {walker!.From} to {walker.To}, names on the panels she shows: {string.Join(", ", walker.Panels)}");
        Assert.True(walker.Walked > 20, $"Ann stepped only {walker.Walked} frames between Bob's shots");
        // Bob's member in Ann's client carries his name on a shown panel
        Assert.Equal(["Bob"], walker.Panels.ToArray());

        // Ann sees Bob's figure appear where her view was empty
        AssertGainsMember("Ann", new Picture(File.ReadAllBytes(Shot("Ann-alone"))), new Picture(File.ReadAllBytes(Shot("Ann-with-Bob"))));

        // Bob sees Ann, and sees her at another place after she stepped sideways: each of his shots against
        // the last one, where she is gone, gives her figure; her step to her right is to his left
        var gone = new Picture(File.ReadAllBytes(Shot("Bob-gone")));
        Region was = AssertGainsMember("Bob before Ann's step", gone, new Picture(File.ReadAllBytes(Shot("Bob-before"))));
        Region now = AssertGainsMember("Bob after Ann's step", gone, new Picture(File.ReadAllBytes(Shot("Bob-after"))));
        Assert.True(now.MeanX < was.MeanX - 40, $"Ann's figure did not move left in Bob's view ({was.MeanX:F0} -> {now.MeanX:F0})");
        Assert.InRange(now.Count, was.Count / 2, was.Count * 2);   // the same figure, not a part of it

        // her name panel's light letters show over her head and go with her
        Region lettersWas = Region.Of(gone, new Picture(File.ReadAllBytes(Shot("Bob-before"))), Picture.White);
        Region lettersNow = Region.Of(gone, new Picture(File.ReadAllBytes(Shot("Bob-after"))), Picture.White);
        Output.WriteLine($"Ann's name in Bob's view: {lettersWas} -> {lettersNow}");
        Assert.True(lettersWas.Count > 15, $"Bob sees no name over Ann ({lettersWas.Count} letter pixels)");
        Assert.True(lettersWas.MeanY < was.Top + (was.Bottom - was.Top) / 5.0, "the name is not over Ann's head");
        Assert.True(lettersNow.MeanX < lettersWas.MeanX - 40, $"Ann's name did not move with her ({lettersWas.MeanX:F0} -> {lettersNow.MeanX:F0})");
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

    [RenderFact]
    public async Task A_stroke_drawn_by_one_client_appears_for_the_other()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        // Bob shoots his view before Ann draws (the members' models have loaded by then) and at his end
        string bobBefore = Path.Combine(Dir, "Bob-before-stroke.png");
        using var bob = StartClient(server.Port, "Bob", 1200, "--screenshot-at", "600", bobBefore);
        string annShot = Path.Combine(Dir, "Ann-drawn.png");
        int code;
        try
        {
            code = RoomPrograms.RunHere<Drawer>(server.Port, "Ann", 3000, ShotWidth, ShotHeight, Path.Combine(Dir, "Ann"),
                line => line == "HotFix_Project: home menu shown", drawer =>
                {
                    drawer.Shot = annShot;
                    drawer.BothIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob");
                    drawer.BobShotBefore = () => File.Exists(bobBefore);
                    drawer.BobEnded = () => bob.HasExited;
                });
        }
        finally
        {
            bob.Stop();
        }
        string bobLog = await bob.Log;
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
