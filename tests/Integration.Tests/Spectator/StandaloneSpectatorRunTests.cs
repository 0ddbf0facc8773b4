/*
 * Runs the whole program through Program.Main with a scripted user and judges it afterwards by its
 * exit code, log and two screenshots. A log listener waits for the home menu line and then adds
 * the User behaviour, which shoots the room, clicks Photo through a substitute input source,
 * shoots the info line and quits. Main blocks the test until then, so the pictures are read only
 * after the run. The listener and the static Input.source outlive the program and are therefore
 * reset in the finally block.
 */
using NorvexVR.App;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Spectator;

/// <summary>The program as run.sh starts it, with --spectator: the standalone room shows the spectator panel, and Photo tells its outcome on the info line.</summary>
public class StandaloneSpectatorRunTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 640, ShotHeight = 360;
    /// <summary>
    /// In a window 640 wide this is x from 304 to 632 and y from 8 to 196, with the upper bounds
    /// exclusive.
    /// </summary>
    const int PanelX0 = ShotWidth - 8 - 328, PanelX1 = ShotWidth - 8, PanelY0 = 8, PanelY1 = 8 + 188;

    // Stands in for the user: once in the room, shoots the window, clicks Photo with the mouse, shoots the info line, quits.
    sealed class User : Behaviour
    {
        public string Dir = "";
        public Func<string, bool> Seen = _ => false;
        /// <summary>
        /// The next action to take, and how many updates to let pass before it.
        /// </summary>
        int step, wait;

        /// <summary>
        /// Reports the same position and button state at each read; moving on to a press or release
        /// means installing a new Click.
        /// </summary>
        sealed record Click(Vector2 At, bool Down) : IInputSource
        {
            public void Read(InputFrame frame)
            {
                frame.mousePosition = At;
                frame.mouseButtons[0] = Down;
            }
        }

        protected override void Update()
        {
            // After Next(3) three updates return here and the fourth acts. While step 0 waits for
            // its log line the counter just runs below zero, and the line is looked for on each
            // update.
            if (wait-- > 0) return;
            switch (step)
            {
                case 0 when Seen("HotFix_Project: in the room standalone"): Next(240); break;
                case 1:
                    ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "room.png"));
                    Next(5);
                    break;
                case 2:
                    // the Photo button's middle on the screen (mouse positions count from the bottom left)
                    var photo = FindObjectsOfType<Button>().First(b => b.name == "Photo" && b.sceneObject.activeInHierarchy);
                    var corners = new Vector3[4];
                    photo.GetComponent<RectTransform>()!.GetWorldCorners(corners);
                    // Corners 0 and 2 lie diagonally opposite, so their average is the button's
                    // centre.
                    var middle = (corners[0] + corners[2]) / 2f;
                    // Hover, press and release are separate steps three frames apart, so the
                    // interface can see the pointer arrive and the button change state both ways.
                    Input.source = new Click(new Vector2(middle.x, middle.y), false);
                    Next(3);
                    break;
                case 3:
                    Input.source = new Click(((Click)Input.source!).At, true);
                    Next(3);
                    break;
                case 4:
                    Input.source = new Click(((Click)Input.source!).At, false);
                    // Leaves 60 frames for the outcome to reach the info line before it is shot.
                    Next(60);
                    break;
                case 5:
                    Input.source = null;
                    ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "photo.png"));
                    Next(5);
                    break;
                // The step number moves past the last case, so quitting is requested only once.
                case 6: Application.Quit(); Next(1000); break;
            }
        }

        void Next(int frames)
        {
            step++;
            wait = frames;
        }
    }

    [RenderFact]
    public void The_standalone_room_shows_the_spectator_panel_and_Photo_shows_its_outcome()
    {
        using var log = new LogCapture();
        bool Seen(string line) => log.Texts(LogType.Log).Contains(line);
        // This event can be raised on any thread, so the handler only compares the text and leaves
        // creating objects to the main thread.
        void Start(string condition, string stackTrace, LogType type)
        {
            if (condition != "HotFix_Project: home menu shown") return;
            MainThread.Post(() =>
            {
                var o = new SceneObject("TestUser");
                // The user is created at the home menu and must survive the scene load that leads
                // into the room.
                EngineObject.KeepAcrossSceneLoads(o);
                var user = o.AddComponent<User>();
                user.Dir = Dir;
                user.Seen = Seen;
            });
        }
        Application.logMessageReceivedThreaded += Start;
        // Starts as a failure value, so only a Main that really returned 0 passes the check below.
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            GlThread.Run(() => code = Program.Main(["--enter", "first", "--spectator", "--frames", "3000", "--width", ShotWidth.ToString(),
                "--height", ShotHeight.ToString(), "--data-dir", Path.Combine(Dir, "data")]));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= Start;
            Input.source = null;
        }
        Assert.Equal(0, code);
        Assert.Empty(log.Texts(LogType.Exception));
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (string name in new[] { "room", "photo" })
                File.Copy(Path.Combine(Dir, name + ".png"), Path.Combine(keep, $"{nameof(StandaloneSpectatorRunTests)}-{name}.png"), true);
        }
        var room = new Picture(File.ReadAllBytes(Path.Combine(Dir, "room.png")));
        // the panel's dark frame at the top right, and the room inside it: several colours, not one fill
        static bool Frame((byte R, byte G, byte B) c) => c.R < 35 && c.G < 35 && c.B < 40;
        // Only the top and bottom strips are counted, 4 rows of 328 pixels each: 2,624 in all, of
        // which more than 2,361 must be dark.
        int frame = room.Count(Frame, PanelX0, PanelY0, PanelX1, PanelY0 + 4) + room.Count(Frame, PanelX0, PanelY1 - 4, PanelX1, PanelY1);
        Output.WriteLine($"frame pixels {frame} of {2 * 4 * 328}");
        Assert.True(frame > 2 * 4 * 328 * 9 / 10, "the spectator panel's frame is not at the top right");
        var colours = new HashSet<int>();
        for (int y = PanelY0 + 10; y < PanelY1 - 10; y += 6)
            for (int x = PanelX0 + 10; x < PanelX1 - 10; x += 6)
            {
                var c = room[x, y];
                // Keeps the top three bits of each channel so that slight shading does not count
                // as a new colour: (200, 100, 40) becomes 6, 3, 1 and packs to 409. A plain fill
                // would give a single class.
                colours.Add((c.R / 32) << 6 | (c.G / 32) << 3 | (c.B / 32));
            }
        Output.WriteLine($"{colours.Count} colour classes inside the panel");
        Assert.True(colours.Count >= 6, "the spectator panel shows no view of the room");

        // the click took a photo; the standalone room has no cloud drive online
        var texts = log.Texts(LogType.Log);
        int taken = texts.FindIndex(t => t.Contains("Photo taken; uploading")), offline = texts.FindIndex(t => t.Contains("The cloud drive is not online"));
        // FindIndex gives -1 for a missing line, so this demands both lines and their order.
        Assert.True(taken >= 0 && offline > taken, "the photo's outcome was not shown in order");
        var photo = new Picture(File.ReadAllBytes(Path.Combine(Dir, "photo.png")));
        // The sampled strip is 240 × 24, or 5,760 pixels: over half must be dark background, and
        // the white count below stands for the lettering on it.
        int dark = photo.Count(c => c.R < 90 && c.G < 90 && c.B < 90, 200, ShotHeight - 36, 440, ShotHeight - 12);
        int white = photo.Count(c => c.R > 220 && c.G > 220 && c.B > 220, 200, ShotHeight - 36, 440, ShotHeight - 12);
        Output.WriteLine($"info line: {dark} dark, {white} white");
        Assert.True(dark > 3000 && white > 100, "the info line is not shown");
    }
}
