/*
 * Checks desktop sharing end to end over a loopback room server, with one client running in the
 * test process and the other as a child process. In the first test a Watcher component drives the
 * local viewer step by step while the child shares; in the second a Presser component clicks the
 * share button locally and the child is the viewer. Both components end the local run by quitting
 * the application, after which the test checks what they recorded. A screenshot of the viewer's
 * window is then compared with the test pattern's four corner colours.
 */
using System.Diagnostics;
using System.Net;
using NorvexVR.Engine;
using NorvexVR.Platform.Trtc;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using QuenbySDK;
using Xunit.Abstractions;

namespace NorvexVR.Tests.DesktopShare;

/// <summary>
/// Two clients on the loopback room server: Ann's program shares its test-pattern screen to the panel "left"
/// and ends the share a while later; Bob, in this process, sees it on his panel and hears the share module's events.
/// </summary>
public class TwoClientDesktopShareTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// The panel rectangle below holds only for this window size: 557 - 237 = 320 is half of 640,
    /// 270 - 90 = 180 keeps 16:9, and the centre x of 397 lies 77 px, 12 % of 640, right of 320.
    /// </summary>
    const int ShotWidth = 640, ShotHeight = 360;
    // the desktop panel: half the window wide, 16:9, its middle 12 % of the width right of the window's
    const int PanelX0 = 237, PanelX1 = 557, PanelY0 = 90, PanelY1 = 270;

    /// <summary>
    /// A small state machine, advanced by at most one step per frame: enter the room, wait for the
    /// share, take the shot, wait for the panel to empty, quit. Step 9 means finished and matches
    /// no case.
    /// </summary>
    sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Events in the order they arrive, each as one text starting with "share ", "frame " or
        /// "size "; the steps and the test's assertions tell them apart by these prefixes.
        /// </summary>
        public readonly List<string> Heard = [];
        public string Screenshot = "";
        /// <summary>
        /// Both stay null until their step is reached, so the test can tell how far the run came
        /// even after a timeout.
        /// </summary>
        public string? ShownTo, EmptiedAfter;
        public Action StartAnn = () => { };
        public Func<bool> InRoomCheck = () => false;
        bool InRoom => InRoomCheck();
        /// <summary>
        /// The frame count restarts with each step from 1 on, so the waits below are measured from
        /// the step before.
        /// </summary>
        int step, frames;
        ScreenSharePanel? shown;
        double deadline;

        protected override void Start()
        {
            // The handlers are added before the first step can start the sharing client, so its
            // first events are not missed.
            var sdk = VEVuzezo.Instance;
            sdk.OnEventUserShareScreen += r => Heard.Add($"share {r?.shareuserid} {r?.bshare} {r?.sharetype}");
            sdk.OnEventShareScreenFrameReady += u => Heard.Add("frame " + u);
            sdk.OnEventScreenShareTextureSizeChange += (p, w, h) => Heard.Add($"size {p} {w}x{h}");
            // Real time, so the limit of 150 seconds does not depend on the frame rate.
            deadline = Time.realtimeSinceStartupAsDouble + 150;
        }

        static ScreenSharePanel? Left() => FindObjectsOfType<ScreenSharePanel>().FirstOrDefault(p => p.configdata.screenname == "left");

        protected override void Update()
        {
            // The step check lets the timeout fire once only and keeps it from firing after a
            // normal end.
            if (Time.realtimeSinceStartupAsDouble > deadline && step < 9)
            {
                Heard.Add("timed out at step " + step);
                step = 9;
                Application.Quit();
            }
            frames++;
            switch (step)
            {
                case 0 when InRoom:
                    // The sharing client starts only now, so the viewer is present for the whole
                    // share.
                    StartAnn(); step++; break;
                // The panel must name a sharer and both a frame and a size event must have come;
                // the panel's id alone could be set before there is a picture.
                case 1 when Left() is { configdata.shareuserid: { Length: > 0 } id } panel && Heard.Any(h => h.StartsWith("frame ")) && Heard.Any(h => h.StartsWith("size ")):
                    (ShownTo, shown) = (id, panel); frames = 0; step++; break;
                // Waits until the 21st frame after the share was seen, which gives the picture
                // time to be drawn before the shot.
                case 2 when frames > 20:
                    ScreenCapture.CaptureScreenshot(Screenshot); frames = 0; step++; break;
                // the panel hides once empty
                case 3 when frames > 5 && !shown!.CheckScreenShareOn():
                    // A snapshot of the events up to this moment, so the test can check that the
                    // end of the share was heard by the time the panel emptied.
                    EmptiedAfter = string.Join(" | ", Heard);
                    frames = 0; step++; break;
                case 4 when frames > 5:
                    Application.Quit(); step = 9; break;
            }
        }
    }

    [RenderFact]
    public async Task A_screen_shared_by_one_client_shows_on_the_other_s_panel_and_goes_when_it_ends()
    {
        // The capture must exist before the client runs, because InRoomCheck finds out from its
        // lines whether the client is in the room.
        using var log = new LogCapture();
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        string keyFile = Path.Combine(Dir, "share.key");
        // Both programs are given this same key file.
        File.WriteAllText(keyFile, "1400\nloopback-share-key\n");
        string shot = Path.Combine(Dir, "Bob-share.png");
        MemberProgram? ann = null;
        Watcher? watcher = null;
        int code;
        try
        {
            // Runs the viewer in this process and comes back with its exit code once the Watcher
            // quits; the setup callback keeps the Watcher so that its records can be read
            // afterwards.
            code = RoomPrograms.RunHere<Watcher>(server.Port, "Bob", 1_000_000, ShotWidth, ShotHeight, Path.Combine(Dir, "Bob"),
                line => line == "HotFix_Project: home menu shown", w =>
                {
                    watcher = w;
                    w.Screenshot = shot;
                    w.InRoomCheck = () => log.Texts(LogType.Log).Any(t => t.StartsWith("HotFix_Project: in the room "));
                    w.StartAnn = () =>
                    {
                        // The stop option ends the share while the program is still running, which
                        // is what lets the Watcher get past step 3.
                        ann = RoomPrograms.StartMember(server.Port, "Ann", 1_000_000, ShotWidth, ShotHeight, Path.Combine(Dir, "Ann"),
                            "--share-key-file", keyFile, "--share-source", "pattern", "--share", "left", "--share-stop-after", "20");
                    };
                }, "--share-key-file", keyFile);
        }
        finally
        {
            // Runs on failure too, so the child does not outlive the test; ann is null if the
            // viewer never got into the room.
            ann?.Kill();
        }
        if (ann is not null) Output.WriteLine(await ann.Log);
        Assert.Equal(0, code);
        Assert.NotNull(watcher);
        Output.WriteLine(string.Join("\n", watcher!.Heard));
        Assert.NotNull(watcher.ShownTo);
        string annId = watcher.ShownTo!;
        // The sharer must be the other client, not the viewer itself.
        Assert.NotEqual(mStaticThings.I?.mAvatarID, annId);
        // Share events that do not carry the sharer's id are dropped first; the first three left
        // must then be share, frame and size in exactly this order.
        Assert.Equal(
            [$"share {annId} True 0", $"frame {annId}", "size left 1920x1080"],
            watcher.Heard.Where(h => !h.StartsWith("share ") || h.Contains(annId)).Take(3));
        Assert.NotNull(watcher.EmptiedAfter);
        // Sharing must have been reported as off before the panel was seen empty, not just at some
        // time in the run.
        Assert.Contains($"share {annId} False 0", watcher.EmptiedAfter);

        Assert.True(File.Exists(shot), "Bob's window was not shot");
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, nameof(TwoClientDesktopShareTests) + ".png"), true);
        }
        AssertPatternOnPanel(shot);
    }

    // the panel in Bob's window holds the pattern's four quarters
    static void AssertPatternOnPanel(string shot)
    {
        var pic = new Picture(File.ReadAllBytes(shot));
        // Samples lie 10 px inside the panel, away from its edges: the first at (247, 100), the
        // last at (547, 260).
        const int In = 10;
        var corners = new (int X, int Y, (byte R, byte G, byte B) Want)[]
        {
            (PanelX0 + In, PanelY0 + In, TestPatternScreen.TopLeft), (PanelX1 - In, PanelY0 + In, TestPatternScreen.TopRight),
            (PanelX0 + In, PanelY1 - In, TestPatternScreen.BottomLeft), (PanelX1 - In, PanelY1 - In, TestPatternScreen.BottomRight),
        };
        foreach (var (x, y, want) in corners)
        {
            var got = pic[x, y];
            // Each channel may differ by up to 39, so slight changes from scaling, coding or
            // lighting do not fail the test.
            Assert.True(Math.Abs(got.R - want.R) < 40 && Math.Abs(got.G - want.G) < 40 && Math.Abs(got.B - want.B) < 40, $"({x}, {y}) in {shot} is {got}, not the pattern's {want}");
        }
    }

    // Ann, in this process, presses the room panel's "Share screen" once Bob's program is in the room, and quits
    // once Bob's program has saved a few shots after it told that her share is on his panel.
    sealed class Presser : Behaviour
    {
        /// <summary>
        /// The defaults return false, so an Update that runs before the test has set them does
        /// nothing.
        /// </summary>
        public Func<bool> BobInRoom = () => false, BobShot = () => false;
        public bool Pressed;
        double deadline;

        protected override void Start() => deadline = Time.realtimeSinceStartupAsDouble + 150;

        protected override void Update()
        {
            // A timeout and a success quit the same way; the test tells them apart by Pressed and
            // by the number of shots.
            if (Time.realtimeSinceStartupAsDouble > deadline || BobShot())
            {
                Application.Quit();
                return;
            }
            // The button is pressed once per run, and not before the other program can see the
            // share begin.
            if (Pressed || !BobInRoom()) return;
            // An inactive button is passed over, and the search is repeated in the next frame
            // until an active one turns up.
            var button = FindObjectsOfType<Button>().FirstOrDefault(b => b.name == "ShareScreen" && b.sceneObject.activeInHierarchy);
            if (button is null) return;
            button.onClick.Invoke();
            Pressed = true;
        }
    }

    [RenderFact]
    public async Task The_room_panel_s_Share_screen_button_shows_the_screen_on_the_other_program_s_panel()
    {
        using var log = new LogCapture();
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        string keyFile = Path.Combine(Dir, "share.key");
        File.WriteAllText(keyFile, "1400\nloopback-share-key\n");
        // Bob's program saves its window every 60 frames
        var shots = Enumerable.Range(1, 150).Select(k => (Frame: k * 60, File: Path.Combine(Dir, $"Bob-{k}.png"))).ToArray();
        // Filled by the process's output callback on another thread while the engine's frames read
        // it, so each access takes the lock.
        var bobLines = new List<string>();
        // Returns a copy, so callers can go through the lines without holding the lock.
        string[] BobSaid()
        {
            lock (bobLines) return [.. bobLines];
        }
        // the shots Bob's program saved after it told that a share is on its panel
        string[] ShotsAfterShown(string[] said) =>
            [.. said.SkipWhile(l => !l.Contains(DesktopShareShownMarker)).Where(l => l.Contains("Screenshot saved to ")).Select(l => l[(l.IndexOf("Screenshot saved to ") + 20)..].Trim())];
        Process? bob = null;
        Presser? presser = null;
        int code;
        try
        {
            code = RoomPrograms.RunHere<Presser>(server.Port, "Ann", 1_000_000, ShotWidth, ShotHeight, Path.Combine(Dir, "Ann"),
                line => line.StartsWith("HotFix_Project: in the room "), p =>
                {
                    presser = p;
                    p.BobInRoom = () => BobSaid().Any(l => l.Contains("HotFix_Project: in the room "));
                    // Asked on each frame; three shots after the share was reported leave time for
                    // the picture to be on the panel in the last one.
                    p.BobShot = () => ShotsAfterShown(BobSaid()).Length >= 3;
                    // Bob's program starts from the setup callback, with one screenshot option for
                    // each of the 150 shots, at frames 60, 120 and so on up to 9000.
                    bob = RoomPrograms.Start(server.Port, "Bob", 1_000_000, ShotWidth, ShotHeight, Path.Combine(Dir, "Bob"),
                        ["--share-key-file", keyFile, .. shots.SelectMany(s => new[] { "--screenshot-at", s.Frame.ToString(), s.File })]);
                    // The handler is attached before reading begins so that no line is lost; a
                    // null line marks the end of the stream.
                    bob.ErrorDataReceived += (_, e) =>
                    {
                        if (e.Data is { } l) lock (bobLines) bobLines.Add(l);
                    };
                    bob.BeginErrorReadLine();
                    // Standard output is read and dropped, because a full pipe would block the
                    // child.
                    _ = bob.StandardOutput.ReadToEndAsync();
                }, "--share-key-file", keyFile, "--share-source", "pattern");
        }
        finally
        {
            // The pattern also covers a null process; true ends the child's own children as well.
            if (bob is { HasExited: false }) bob.Kill(true);
        }
        var said = BobSaid();
        Output.WriteLine(string.Join("\n", said.Where(l => l.Contains("HotFix_Project") || l.Contains("Screen"))));
        Assert.Equal(0, code);
        Assert.NotNull(presser);
        Assert.True(presser!.Pressed, "Ann's room panel had no Share screen button, or Bob's program never entered the room");
        Assert.Contains(log.Texts(LogType.Log), t => t == "HotFix_Project: sharing the screen to panel left");
        // Ann runs in this process, so the local avatar id is hers.
        string annId = mStaticThings.I?.mAvatarID ?? "";
        // The line must end with that id, which shows that the panel holds her share and not
        // somebody else's.
        Assert.Contains(said, l => l.EndsWith(DesktopShareShownMarker + annId));
        var after = ShotsAfterShown(said);
        Assert.True(after.Length >= 3, $"Bob's program saved {after.Length} shots after it showed the share");

        // the last shot is taken while Ann still shares
        AssertPatternOnPanel(after[^1]);
    }

    /// <summary>
    /// Ends in a space because the sharer's id follows directly; it is used both to find the first
    /// shot that counts and to check the id.
    /// </summary>
    const string DesktopShareShownMarker = "HotFix_Project: a member's share is on panel left ";
}
