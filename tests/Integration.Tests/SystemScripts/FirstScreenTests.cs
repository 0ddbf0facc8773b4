/*
 * Covers the home menu's texts and avatar choice, the demo capture in three places, and the chosen
 * avatar as another client sees it. The first two tests run the program in this process and judge
 * screenshots by counting pixels of a colour inside fixed rectangles. In the menu test a log line
 * starts Watcher, which hands its readings back through static members because the program has
 * ended by the time they are checked. The last test starts a room server and two client processes
 * and compares what they log.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>What a new user sees first: the home menu in English with the avatar choice, the demo capture, the chosen avatar in another client.</summary>
public partial class FirstScreenTests(ITestOutputHelper output) : RenderTest(output)
{
    const string HomeShown = "HotFix_Project: home menu shown";

    // Notes the menu's texts and the hint line's size on screen once the preview stands, then shoots and quits.
    sealed class Watcher : Behaviour
    {
        public string Shot = "";
        public Func<bool> Ready = () => false;
        public static readonly Dictionary<string, string> Texts = [];
        public static float HintPixels;
        /// <summary>
        /// Below zero means the preview has not been seen yet, zero and above is the countdown, and
        /// int.MaxValue marks the work as done.
        /// </summary>
        int wait = -1;

        protected override void Update()
        {
            // The Update that first finds Ready true sets 20 and already uses one count, so the
            // readings are taken on the 21st Update from there.
            if (wait < 0 && Ready()) wait = 20;
            if (wait < 0 || wait-- > 0) return;
            // Single() throws when a text is missing or its name occurs twice, so an entry is
            // written only for a unique match.
            foreach (string name in new[] { "AvatarLabel", "Title", "Controls" })
                Texts[name] = EngineObject.FindObjectsOfType<Text>().Single(t => t.name == name).text;
            foreach (Button b in EngineObject.FindObjectsOfType<Button>().Where(b => b.name.StartsWith("Avatar", StringComparison.Ordinal)))
                Texts[b.name] = b.GetComponentInChildren<Text>()!.text;
            Text hint = EngineObject.FindObjectsOfType<Text>().Single(t => t.name == "Controls");
            // Font size times the vertical world scale gives the drawn height, provided one world
            // unit of the menu is one pixel: size 20 at scale 0.7 gives 14, the least the test
            // accepts.
            HintPixels = hint.fontSize * hint.transform.lossyScale.y;
            ScreenCapture.CaptureScreenshot(Shot);
            // The countdown has just dropped to -1 and Ready stays true, so without this the whole
            // sequence would start again before the quit.
            wait = int.MaxValue;
            // The delay leaves time for the screenshot to be written before the program goes down.
            Invoke(nameof(Quit), 0.2f);
        }

        void Quit() => Application.Quit();
    }

    /// <summary>
    /// The tolerance is for the sum of the three channel differences, not for each one: (210, 80,
    /// 100) against (196, 74, 92) gives 14 + 6 + 8 = 28 and passes at 40.
    /// </summary>
    static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) want, int tolerance) =>
        Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) <= tolerance;

    [RenderFact]
    public void The_home_menu_is_in_English_and_offers_the_shipped_avatars_with_a_preview_of_the_chosen_one()
    {
        string shot = Path.Combine(Dir, "home.png");
        using var log = new LogCapture();
        void Start(string condition, string stackTrace, LogType type)
        {
            if (condition != HomeShown) return;
            MainThread.Post(() =>
            {
                var user = new SceneObject("TestWatcher");
                EngineObject.KeepAcrossSceneLoads(user);
                var w = user.AddComponent<Watcher>();
                w.Shot = shot;
                // Polled on each Update until the countdown starts. The line has to match whole,
                // and its last word belongs to the avatar passed to Main as "orange".
                w.Ready = () => log.Texts(LogType.Log).Contains("HotFix_Project: avatar preview shown shipped-orange");
            });
        }
        Application.logMessageReceivedThreaded += Start;
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            // The language is fixed because the texts are compared literally, and the fresh data
            // directory keeps settings of earlier runs out.
            GlThread.Run(() => code = NorvexVR.App.Program.Main(["--frames", "900", "--language", "en", "--avatar", "orange", "--data-dir", Path.Combine(Dir, "data")]));
        }
        finally { Application.logMessageReceivedThreaded -= Start; }
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no shot: the preview never showed");
        KeepShot(shot, "home");

        Assert.Equal("Your avatar", Watcher.Texts["AvatarLabel"]);
        Assert.Equal("Rooms", Watcher.Texts["Title"]);
        Assert.Equal(["Woman", "Man", "Orange"], new[] { "Avatar0", "Avatar1", "Avatar2" }.Select(n => Watcher.Texts[n]));
        Assert.True(Watcher.HintPixels >= 14f, $"the hint line is {Watcher.HintPixels} px");

        var home = new Picture(File.ReadAllBytes(shot));
        // The rectangles below are in pixels of a 1280 by 720 picture, so the size is checked
        // before them.
        Assert.Equal((1280, 720), (home.Width, home.Height));
        // the three items' colour swatches, and the chosen mark under the third
        Assert.True(home.Count(c => Near(c, (196, 74, 92), 40), 520, 200, 545, 222) > 150, "no woman swatch");
        // The items stand 128 pixels apart, so the left edges are 520, 648 and 776. The mark's
        // rectangles follow the same step: 516 for the first item, 516 + 2 * 128 = 772 for the
        // third.
        Assert.True(home.Count(c => Near(c, (64, 128, 112), 40), 648, 200, 673, 222) > 150, "no man swatch");
        Assert.True(home.Count(c => Near(c, (232, 132, 36), 40), 776, 200, 801, 222) > 150, "no orange swatch");
        Assert.True(home.Count(c => c.R > 230 && c.G > 180 && c.B < 90, 772, 228, 896, 240) > 200, "the chosen mark is not under the third item");
        Assert.True(home.Count(c => c.R > 230 && c.G > 180 && c.B < 90, 516, 228, 640, 240) < 20, "the first item is marked too");
        // the chosen model stands right of the panel in its orange shirt
        int shirt = home.Count(c => c.R > 170 && c.G > 80 && c.G < 150 && c.B < 70, 930, 150, 1250, 560);
        Assert.True(shirt > 400, $"no orange figure beside the panel ({shirt} pixels)");
        Assert.Contains("HotFix_Project: avatar preview shown shipped-orange", log.Texts(LogType.Log));
    }

    // The demo capture: a blue ball in a ring of saturated colours.
    static bool Vivid((byte R, byte G, byte B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 150;

    [RenderFact]
    public void The_demo_capture_shows_beside_the_home_menu_in_the_standalone_room_and_in_the_walk_room()
    {
        string home = Path.Combine(Dir, "splat-home.png"), room = Path.Combine(Dir, "splat-room.png"), walk = Path.Combine(Dir, "splat-walk.png");
        int code = -1;
        GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
        // Each run gets its own data directory, so nothing stored by one reaches the next, and its
        // exit code is asserted before the next run overwrites the shared variable.
        GlThread.Run(() => code = NorvexVR.App.Program.Main(["--frames", "120", "--splat-demo", "--screenshot", home, "--data-dir", Path.Combine(Dir, "a")]));
        Assert.Equal(0, code);
        GlThread.Run(() => code = NorvexVR.App.Program.Main(["--frames", "240", "--splat-demo", "--enter", "first", "--screenshot", room, "--data-dir", Path.Combine(Dir, "b")]));
        Assert.Equal(0, code);
        GlThread.Run(() => code = NorvexVR.App.Program.Main(["--frames", "120", "--splat-demo", "--walk-room", "--screenshot", walk, "--data-dir", Path.Combine(Dir, "c")]));
        Assert.Equal(0, code);
        KeepShot(home, "splat-home");
        KeepShot(room, "splat-room");
        KeepShot(walk, "splat-walk");

        var atHome = new Picture(File.ReadAllBytes(home));
        var inRoom = new Picture(File.ReadAllBytes(room));
        // The count under the menu is only written to the output to help with a failure; no
        // assertion uses it.
        int besideMenu = atHome.Count(Vivid, 180, 240, 358, 400), underMenu = atHome.Count(Vivid, 362, 62, 918, 618);
        int inView = inRoom.Count(Vivid, 332, 250, 520, 400);
        int walking = new Picture(File.ReadAllBytes(walk)).Count(Vivid, 180, 240, 420, 420);
        Output.WriteLine($"vivid pixels: home beside the panel {besideMenu}, on the panel {underMenu}, room {inView}, walk room {walking}");
        Assert.True(besideMenu > 1500, $"the capture is not beside the home menu ({besideMenu} pixels)");
        Assert.True(inView > 1500, $"the capture is not in the room's view ({inView} pixels)");
        Assert.True(walking > 1500, $"the capture is not in the walk room ({walking} pixels)");
    }

    /// <summary>
    /// Copies a shot out of the test's directory only when the environment variable names a folder;
    /// unset or empty means nothing is kept. An older copy of the same name is overwritten.
    /// </summary>
    void KeepShot(string file, string name)
    {
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(file, Path.Combine(keep, $"{nameof(FirstScreenTests)}-{name}.png"), true);
    }

    Process StartClient(int port, string name, string avatar) =>
        RoomPrograms.Start(port, name, 900, 1280, 720, Path.Combine(Dir, name), "--avatar", avatar, "--headless");

    [GeneratedRegex(@"AvatarStateModelBinding avatarid = (guest\d+) aid = shipped-orange")]
    private static partial Regex OrangeBound();

    [Fact]
    public async Task The_chosen_avatar_reaches_the_other_clients_member_list_and_model()
    {
        // No port is given, so the clients take theirs from server.Port, which is read after the
        // start.
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using Process ann = StartClient(server.Port, "Ann", "orange");
        // Both streams are drained from the start, since a client blocks once a redirected pipe is
        // full and would then never exit. Only standard error is kept.
        Task<string> annOut = ann.StandardError.ReadToEndAsync();
        _ = ann.StandardOutput.ReadToEndAsync();
        using Process bob = StartClient(server.Port, "Bob", "male");
        Task<string> bobOut = bob.StandardError.ReadToEndAsync();
        _ = bob.StandardOutput.ReadToEndAsync();
        // The single & waits for both clients even when the first times out, so the wait can last
        // up to 180 seconds.
        bool ended = ann.WaitForExit(90_000) & bob.WaitForExit(90_000);
        // A client still running is killed before its log is awaited, because ReadToEndAsync
        // finishes only when the stream closes. The logs are thus printed even when the time ran
        // out.
        if (!ann.HasExited) ann.Kill();
        if (!bob.HasExited) bob.Kill();
        string annLog = await annOut, bobLog = await bobOut;
        Output.WriteLine(annLog);
        Output.WriteLine(bobLog);
        Assert.True(ended, "a client did not end in time");

        Assert.Contains("HotFix_Project: members Bob, Ann", bobLog);
        // Ann's own driver wears her choice; in Bob's client her member entry carries it and her driver binds that model
        Match own = OrangeBound().Match(annLog);
        Assert.True(own.Success, "Ann's own avatar is not the orange model");
        // The id is known only at run time, so it is taken from Ann's log and looked up in Bob's,
        // which ties his entries to her and not to some other avatar.
        string annId = own.Groups[1].Value;
        Assert.Contains("AvatarStateDriverCreated avatarid = " + annId + " name = Ann aid = shipped-orange", bobLog);
        Assert.Contains("AvatarStateModelBinding avatarid = " + annId + " aid = shipped-orange", bobLog);
        Assert.Contains("aid = shipped-male", bobLog);
        // a shipped model is nothing to download
        Assert.DoesNotContain("Retry Times Limit", bobLog);
        Assert.DoesNotContain("Retry Times Limit", annLog);
    }
}
