/*
 * Runs the whole app inside the test process and works the video panel's buttons with a scripted
 * mouse. A log handler waits for the movie's ready line and then adds a Presser to the running
 * app. The Presser goes through numbered steps, one update at a time: it presses a button, waits
 * for the player to react, takes screenshots and writes what it saw into Results. When it quits
 * the app, Program.Main returns and the test checks Results and the pictures. Mouse source, log
 * handler and ThirdPerson flag are shared by the process, so the test resets them.
 */
using NorvexVR.App;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Video;

/// <summary>The big screen's control panel in the shipped room, pressed with the mouse.</summary>
public class VideoPanelTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 1280, ShotHeight = 720;

    static bool Green((byte R, byte G, byte B) c) => c.G > 110 && c.R < 80 && c.B < 80;
    static bool Magenta((byte R, byte G, byte B) c) => c.R > 150 && c.B > 150 && c.G < 80;
    /// <summary>
    /// PanelDark and ButtonLight are judged only inside the panel's own rectangle, since other dark
    /// or light things in the room would match as well.
    /// </summary>
    static bool PanelDark((byte R, byte G, byte B) c) => c.R < 40 && c.G < 40 && c.B < 45;
    static bool ButtonLight((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;

    /// <summary>
    /// Filled by the Presser while the app runs and read by the test after Program.Main has
    /// returned, so no lock is needed.
    /// </summary>
    sealed class Results
    {
        public readonly List<string> Steps = [];
        public float VolumeBefore, VolumeUp, VolumeDown, PlayerVolumeUp;
        public bool PlayingAfterPlay, PlayingAfterPause, LoopBefore, LoopAfter, PlayerLoopAfter;
        public string LoopLabelBefore = "", LoopLabelAfter = "";
        public (float Min, float Max) PanelX, PanelY;
    }

    // Stands in for a member: waits for the loaded movie, then presses the panel's buttons one by one.
    sealed class Presser : Behaviour
    {
        public string Dir = "";
        public Results Out = new();
        /// <summary>
        /// Static because the log line that sets it can come before a Presser exists, and volatile
        /// because log lines can arrive on another thread.
        /// </summary>
        public static volatile bool ThirdPerson;
        readonly FakeInputSource mouse = new();
        int step, wait = 10, waited;

        static VRUniVideoPlayerController? Player => VRUniVideoPlayerController.I;

        /// <summary>
        /// Looked up anew at each use, so no reference to a replaced panel is kept.
        /// </summary>
        static VideoControlPanel? Panel => FindObjectOfType<VideoControlPanel>();

        void Shot(string name) => ScreenCapture.CaptureScreenshot(Path.Combine(Dir, name + ".png"));

        protected override void Update()
        {
            // Counts down the updates that Next or Click asked for; afterwards the current step
            // runs on every update until it moves on.
            if (wait-- > 0) return;
            var p = Player;
            var m = p?.univideoPlayer;
            switch (step)
            {
                case 0:
                    // Movie, panel and third-person view must all be there. Until(false) just
                    // counts the wait, so a missing one ends in giving up.
                    if (m is not { IsReady: true } || Panel is not { isActiveAndEnabled: true } panel || !ThirdPerson) { Until(false); return; }
                    // the member stands at the room's start, facing the screen (a program run before in this
                    // process may have left the rig elsewhere)
                    if (mStaticThings.I?.MainVRROOT is { } rig && (rig.position != new Vector3(0, 0, -3) || rig.rotation != Quaternion.identity))
                    {
                        // Moving the rig moves the camera too, so ViewSettled below starts its
                        // count again.
                        rig.position = new Vector3(0, 0, -3);
                        rig.rotation = Quaternion.identity;
                    }
                    if (!ViewSettled()) { Until(false); return; }
                    Out.Steps.Add("loaded");
                    // Measured in the same update that asks for the screenshot, with the view at
                    // rest, so the rectangle fits the picture.
                    Bounds(panel);
                    Shot("loaded");
                    Next(3);
                    break;
                // A click takes several updates; the step stays the same until the last phase of
                // Click calls Next.
                case 1: Click(Panel!.play!); break;
                case 2:
                    // Waits for the player's own state, which shows that the press had its effect
                    // and was not just delivered.
                    if (!Until(m!.IsPlaying)) return;
                    Out.PlayingAfterPlay = true;
                    Next(20);
                    break;
                // The 30 updates between the two pictures give the wipe time to grow; the paused
                // pair below uses the same gap.
                case 3: Shot("playing1"); Next(30); break;
                case 4: Shot("playing2"); Next(3); break;
                case 5: Click(Panel!.pause!); break;
                case 6:
                    if (!Until(!m!.IsPlaying)) return;
                    Out.PlayingAfterPause = m.IsPlaying;
                    Next(10);
                    break;
                case 7: Shot("paused1"); Next(30); break;
                case 8: Shot("paused2"); Out.VolumeBefore = p!.lastvol; Next(3); break;
                case 9: Click(Panel!.volumeUp!); break;
                case 10:
                    // The player may follow the controller a little later, so the step waits for
                    // the player's volume to change and then records both values.
                    if (!Until(m!.Volume != Out.VolumeBefore)) return;
                    Out.VolumeUp = p!.lastvol;
                    Out.PlayerVolumeUp = m.Volume;
                    Next(3);
                    break;
                case 11: Click(Panel!.volumeDown!); break;
                case 12:
                    // Compares with the raised volume, not the first one, because the step down is
                    // expected to lead back to the first.
                    if (!Until(m!.Volume != Out.PlayerVolumeUp)) return;
                    Out.VolumeDown = m.Volume;
                    Out.LoopBefore = p!.isloop;
                    Out.LoopLabelBefore = LoopLabel();
                    Next(3);
                    break;
                case 13: Click(Panel!.loop!); break;
                case 14:
                    // Compares with the state before the press, so the wait works whichever way
                    // the loop switch stood.
                    if (!Until(p!.isloop != Out.LoopBefore)) return;
                    Out.LoopAfter = p.isloop;
                    Out.PlayerLoopAfter = m!.Loop;
                    Next(3);
                    break;
                case 15:
                    // Read a few updates after the switch, so the label has had time to change.
                    Out.LoopLabelAfter = LoopLabel();
                    Application.Quit();
                    // The next step has no case, so nothing more is pressed while the app shuts
                    // down.
                    Next(1000);
                    break;
            }
        }

        // the room's entry turns the view to third person: the presses wait until the camera has stood still a while
        Vector3 lastCamera;
        int still;

        bool ViewSettled()
        {
            var at = Camera.main!.transform.position;
            // Counts updates in a row without movement; any change sets it back to 0, and 30 of
            // them count as rest.
            still = at == lastCamera ? still + 1 : 0;
            lastCamera = at;
            return still >= 30;
        }

        static string LoopLabel() => Panel!.loop!.GetComponentInChildren<Text>()!.text;

        void Bounds(VideoControlPanel panel)
        {
            var cam = Camera.main!;
            var corners = new Vector3[4];
            RectTransform.Of(panel.sceneObject).GetWorldCorners(corners);
            // The four corners are projected one by one, and the smallest and largest values
            // taken, because a panel seen at an angle is not a rectangle on the screen.
            var screen = corners.Select(c => cam.WorldToScreenPoint(c)).ToArray();
            Out.PanelX = (screen.Min(s => s.x), screen.Max(s => s.x));
            // picture rows count from the top
            Out.PanelY = (ShotHeight - screen.Max(s => s.y), ShotHeight - screen.Min(s => s.y));
        }

        // a press at the button's centre: move, press, release over a few frames
        int clickPhase;
        Vector3 pressedFrom;

        void Click(Button button)
        {
            // Phase 0 moves the mouse, phase 1 presses, and the last phase releases and either
            // starts over or goes to the next step. The waits between them let the app handle each
            // change.
            switch (clickPhase++)
            {
                case 0:
                    var at = Camera.main!.WorldToScreenPoint(button.transform.position);
                    // Replaces the app's real input from the first press on; the test sets it back
                    // to null at the end.
                    Input.source = mouse;
                    mouse.MoveMouse(new Vector2(at.x, at.y));
                    wait = 3;
                    break;
                case 1:
                    // Projected again, since the view may have shifted in the updates since the
                    // move.
                    var still = Camera.main!.WorldToScreenPoint(button.transform.position);
                    pressedFrom = Camera.main!.transform.position;
                    // a press beside the button does nothing: say what it met
                    var under = new List<UIRaycastResult>();
                    EventSystem.current?.RaycastAll(new Vector2(still.x, still.y), under);
                    var met = under.Count > 0 ? under[0].sceneObject : null;
                    // The hit may be the button or something inside it, such as its label. A z of
                    // 0 or less lies behind the camera. A miss is only noted: the press is still
                    // made, and the following wait shows whether it worked.
                    if (still.z <= 0 || met is null || !met.transform.IsChildOf(button.transform))
                        Out.Steps.Add($"{button.name} not under the mouse ({(met is null ? "nothing" : met.name)} is)");
                    mouse.MoveMouse(new Vector2(still.x, still.y));
                    mouse.PressMouse(0);
                    wait = 2;
                    break;
                default:
                    mouse.ReleaseMouse(0);
                    if (Camera.main!.transform.position != pressedFrom)
                    {
                        // the view moved under the mouse between press and release: press again
                        Out.Steps.Add("view moved, again " + button.name);
                        // Starting the phases over without Next repeats the same button.
                        clickPhase = 0;
                        wait = 5;
                        break;
                    }
                    Out.Steps.Add("pressed " + button.name);
                    clickPhase = 0;
                    Next(2);
                    break;
            }
        }

        // waits for a condition, giving up after 600 frames (the test then fails on what it did not see)
        bool Until(bool done)
        {
            if (done)
            {
                waited = 0;
                return true;
            }
            if (++waited > 600)
            {
                Out.Steps.Add($"gave up at step {step}");
                Application.Quit();
                step = 99;
            }
            else if (step is 2 or 6 && waited % 150 == 0)
            {
                // Play and Pause change nothing when pressed twice: a press that showed no effect is made again,
                // as a person would, in case a loaded machine lost it
                Out.Steps.Add($"no effect at step {step}, pressed again");
                // Goes back to the click step before this one. The count in waited goes on, so
                // repeated presses do not extend the limit of 600. The volume and loop steps are
                // left out, as a second press there would change the value again.
                step--;
            }
            return false;
        }

        void Next(int frames)
        {
            step++;
            wait = frames;
        }
    }

    [RenderFact]
    public void The_panel_shows_with_a_movie_and_its_buttons_play_pause_step_the_volume_and_switch_the_loop()
    {
        string movie = Path.Combine(Dir, "wipe.mp4");
        const string split = "lt(X,N*W/240)";
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i",
            $"nullsrc=s=320x180:r=30:d=8,format=yuv444p,geq=lum='if({split},145,105)':cb='if({split},54,212)':cr='if({split},34,235)'",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", movie);
        var results = new Results();
        // Cleared because an earlier run in the same process may have left it set.
        Presser.ThirdPerson = false;
        void Start(string condition, string stackTrace, LogType type)
        {
            // entering turns the view to third person once the own avatar is there
            if (condition.StartsWith("SwitchToThirdPersion", StringComparison.Ordinal)) Presser.ThirdPerson = true;
            if (condition != "Screen movie: ready") return;
            // Log lines can arrive on another thread, so the object is created on the main thread.
            MainThread.Post(() =>
            {
                var user = new SceneObject("TestPresser");
                EngineObject.KeepAcrossSceneLoads(user);
                var presser = user.AddComponent<Presser>();
                presser.Dir = Dir;
                presser.Out = results;
            });
        }
        // Hooked up before the app starts, so the ready line cannot be missed.
        Application.logMessageReceivedThreaded += Start;
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            // Blocks until the app ends, normally through the Presser's quit; 3000 frames is the
            // upper bound. If Main throws, code keeps its −1.
            GlThread.Run(() => code = Program.Main(["--screen-movie-load", movie, "--enter", "first", "--frames", "3000",
                "--width", ShotWidth.ToString(), "--height", ShotHeight.ToString(), "--data-dir", Path.Combine(Dir, "data")]));
        }
        finally
        {
            // Both are shared by the whole process and would reach into later tests, so they are
            // undone even after an exception.
            Application.logMessageReceivedThreaded -= Start;
            Input.source = null;
        }
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
            foreach (var f in Directory.GetFiles(Dir, "*.png")) File.Copy(f, Path.Combine(Directory.CreateDirectory(keep).FullName, "panel-" + Path.GetFileName(f)), true);
        Output.WriteLine(string.Join(", ", results.Steps));
        Assert.Equal(0, code);
        Assert.DoesNotContain(results.Steps, s => s.StartsWith("gave up", StringComparison.Ordinal));

        // the panel stands beside the screen: dark, with light buttons
        var loaded = new Picture(File.ReadAllBytes(Path.Combine(Dir, "loaded.png")));
        var (x0, x1) = ((int)results.PanelX.Min, (int)results.PanelX.Max);
        var (y0, y1) = ((int)results.PanelY.Min, (int)results.PanelY.Max);
        // Everything below scales with this area: for 6000 pixels, more than 2000 must be dark and
        // more than 300 light.
        int area = (x1 - x0) * (y1 - y0);
        Output.WriteLine($"panel at x {x0}–{x1}, y {y0}–{y1}");
        Assert.True(area > 2000, "the panel is too small to press");
        Assert.True(loaded.Count(PanelDark, x0, y0, x1, y1) > area / 3, "the panel does not show");
        Assert.True(loaded.Count(ButtonLight, x0, y0, x1, y1) > area / 20, "the panel shows no buttons");

        // play moves the picture, pause holds it
        int ScreenGreen(string name) => new Picture(File.ReadAllBytes(Path.Combine(Dir, name + ".png"))).Count(Green, ShotWidth * 3 / 8, 0, ShotWidth * 5 / 8, ShotHeight / 2);
        // Counts both colours, so the result does not depend on how far the wipe has come. The
        // region is the middle quarter of the width in the upper half, x 480 to 800 and y 0 to
        // 360.
        int ScreenMovie(string name) =>
            new Picture(File.ReadAllBytes(Path.Combine(Dir, name + ".png"))).Count(c => Green(c) || Magenta(c), ShotWidth * 3 / 8, 0, ShotWidth * 5 / 8, ShotHeight / 2);
        var (play1, play2, pause1, pause2) = (ScreenGreen("playing1"), ScreenGreen("playing2"), ScreenGreen("paused1"), ScreenGreen("paused2"));
        Output.WriteLine($"green on the screen: playing {play1} → {play2}, paused {pause1} → {pause2}");
        Assert.True(ScreenMovie("playing1") > 3000, "the screen shows no movie");
        Assert.True(results.PlayingAfterPlay);
        // Signed on purpose: the wipe only grows within one pass of the movie, and the two
        // pictures are taken early in the first.
        Assert.True(play2 - play1 > 500, "the movie does not move after Play");
        Assert.False(results.PlayingAfterPause);
        // A held picture may still differ by a few edge pixels, so fewer than 50 are allowed.
        Assert.True(Math.Abs(pause2 - pause1) < 50, "the movie moves after Pause");

        // volume steps of 5 from 90, the loop switch turns looping off and says so
        Assert.Equal((90f, 95f, 95f, 90f), (results.VolumeBefore, results.VolumeUp, results.PlayerVolumeUp, results.VolumeDown));
        // The controller's flag and the player's own flag are both checked, so a switch that
        // changed only the controller would fail.
        Assert.Equal((true, false, false), (results.LoopBefore, results.LoopAfter, results.PlayerLoopAfter));
        Assert.Equal(("Loop: on", "Loop: off"), (results.LoopLabelBefore, results.LoopLabelAfter));
    }
}
