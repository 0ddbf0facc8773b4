/*
 * Runs the whole program on the GL thread with a scripted user inside its frame loop, then judges
 * the run by its log, the recorded positions and two screenshots. A log handler waits for the home
 * menu line and posts the creation of a User behaviour to the main thread. That behaviour goes
 * through numbered steps, one after the other with frame waits between, and ends by quitting the
 * program. Only after Program.Main has returned does the test read the User's fields and pictures.
 */
using NorvexVR.App;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using Xunit.Abstractions;

namespace NorvexVR.Tests.RoomOwnView;

/// <summary>The program entering the standalone room at start: third person with the own avatar in view, W walks, View goes to first person.</summary>
public class StandaloneRoomViewTests(ITestOutputHelper output) : RenderTest(output)
{
    const string InRoom = "HotFix_Project: in the room standalone";

    /// <summary>
    /// Holds one key down at each read and keeps the mouse at 320, 200, the middle of the 640 by
    /// 400 window.
    /// </summary>
    sealed class HoldKey(KeyCode key) : IInputSource
    {
        public void Read(InputFrame frame)
        {
            frame.keys.Add(key);
            frame.mousePosition = new Vector2(320f, 200f);
        }
    }

    // Stands in for the user: waits for third person and the model, shoots, walks forward, switches the view, shoots, quits.
    sealed class User : Behaviour
    {
        public string Dir = "";
        public Func<string, bool> Seen = _ => false;
        /// <summary>
        /// Written by the steps inside the frame loop and read by the test once the program has
        /// ended.
        /// </summary>
        public PersionViewModeState EnteredMode, EndMode;
        public Vector3 Before, After;
        int step, wait;

        /// <summary>
        /// The static Instance may still refer to a destroyed controller, so it counts only while
        /// IsAlive agrees.
        /// </summary>
        static ThirdPersionController? View => ThirdPersionController.Instance is { } v && IsAlive(v) ? v : null;

        // the own model (not only its name panel) is drawn
        static bool ModelShown() => View?.thirdPersoin is { } driver && IsAlive(driver)
            && driver.GetComponentsInChildren<MeshRenderer>().Any(r => r.sceneObject.activeInHierarchy && r.enabled && r.name != "CanvasSurface");

        /// <summary>
        /// With no body the result has z = 0; if both readings lack one, their difference is 0 and
        /// the walk check fails.
        /// </summary>
        static Vector3 Body() => View?.GetAvatarBody(true)?.position ?? new Vector3(float.NaN, 0f, 0f);

        protected override void Update()
        {
            // Next(45) sets wait to 45, so the following 45 updates return here and the 46th runs
            // the next step.
            if (wait-- > 0) return;
            switch (step)
            {
                // Until the log line, the mode and the model are all there, no case matches and
                // step stays 0. The later waits add up to 330 frames, which must fit with the
                // entry into the 1500 given to the program.
                case 0 when Seen(InRoom) && View?.curModeState == PersionViewModeState.ThirdPersion && ModelShown(): Next(200); break;
                case 1:
                    EnteredMode = View!.curModeState;
                    ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "third.png"));
                    Before = Body();
                    Input.source = new HoldKey(KeyCode.W);
                    Next(45);
                    break;
                case 2:
                    // Replacing the source releases W while the mouse stays put; the body gets 20
                    // frames to settle before it is measured.
                    Input.source = new HoldKey(KeyCode.None);
                    Next(20);
                    break;
                case 3:
                    After = Body();
                    Input.source = null;
                    // Invokes the click handler directly, so the button needs no pointer over it;
                    // an inactive button named View is passed over.
                    EngineObject.FindObjectsOfType<Button>().First(b => b.name == "View" && b.sceneObject.activeInHierarchy).onClick.Invoke();
                    Next(60);
                    break;
                case 4:
                    EndMode = View!.curModeState;
                    ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "first.png"));
                    Next(5);
                    break;
                // Moves on to step 6, which has no case, so Quit is called once.
                case 5: Application.Quit(); Next(1000); break;
            }
        }

        void Next(int frames)
        {
            step++;
            wait = frames;
        }
    }

    [RenderFact]
    public void Entering_shows_the_own_avatar_in_third_person_walks_on_W_and_View_goes_to_first_person()
    {
        using var log = new LogCapture();
        bool Seen(string line) => log.Texts(LogType.Log).Contains(line);
        User? user = null;
        void Start(string condition, string stackTrace, LogType type)
        {
            if (condition != "HotFix_Project: home menu shown") return;
            // The log event can be raised on any thread, but scene objects are to be made on the
            // main one.
            MainThread.Post(() =>
            {
                var o = new SceneObject("TestUser");
                // Entering the room loads a scene, which would otherwise destroy the user half way
                // through its steps.
                EngineObject.KeepAcrossSceneLoads(o);
                user = o.AddComponent<User>();
                user.Dir = Dir;
                user.Seen = Seen;
            });
        }
        Application.logMessageReceivedThreaded += Start;
        // Stays -1 if Main never returns a value, so the check for 0 cannot pass by default.
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            GlThread.Run(() => code = Program.Main(["--enter", "first", "--frames", "1500", "--width", "640", "--height", "400",
                "--data-dir", Path.Combine(Dir, "data")]));
        }
        finally
        {
            // The event and the input source are static and would carry over into later tests.
            Application.logMessageReceivedThreaded -= Start;
            Input.source = null;
        }
        Assert.Equal(0, code);
        Assert.Empty(log.Texts(LogType.Exception));
        Assert.Contains("HotFix_Project: own view installed", log.Texts(LogType.Log));
        Assert.NotNull(user);
        Assert.Equal(PersionViewModeState.ThirdPersion, user!.EnteredMode);
        Assert.Equal(PersionViewModeState.FirstPersion, user.EndMode);
        // the rig starts at z = -3 facing the table: W walks towards it, the walls keep it inside
        Output.WriteLine($"body {user.Before} -> {user.After}");
        Assert.True(user.After.z - user.Before.z > 1f, $"W did not walk: {user.Before} -> {user.After}");
        Assert.InRange(user.After.z, -5f, 5f);
        Assert.InRange(user.After.y, -0.2f, 0.5f);

        // Copies the pictures out of the test folder before the checks on them, so they are kept
        // even when such a check fails.
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(Path.Combine(Dir, "third.png"), Path.Combine(keep, "StandaloneRoomViewTests-third.png"), true);
            File.Copy(Path.Combine(Dir, "first.png"), Path.Combine(keep, "StandaloneRoomViewTests-first.png"), true);
        }
        var third = new Picture(File.ReadAllBytes(Path.Combine(Dir, "third.png")));
        var first = new Picture(File.ReadAllBytes(Path.Combine(Dir, "first.png")));
        // the room is there: floor at the bottom corner, not sky
        var floor = third[600, 320];
        Assert.True(floor.R > 120 && floor.R > floor.B, $"no floor in the third-person picture: {floor}");
        // Adds up the three channel differences: 20 in each gives 60 and still counts as floor, 21
        // in each gives 63 and does not.
        bool NotFloor((byte R, byte G, byte B) c) => Math.Abs(c.R - floor.R) + Math.Abs(c.G - floor.G) + Math.Abs(c.B - floor.B) > 60;
        // in third person the own avatar stands in the lower middle, in front of the camera, where the floor is otherwise
        int figure = third.Count(NotFloor, 260, 250, 380, 400);
        Output.WriteLine($"figure pixels: {figure}");
        Assert.True(figure > 1500, "the own avatar is not in view in third person");
        // its name panel: a dark plate with light letters above the middle; gone in first person
        static bool Plate((byte R, byte G, byte B) c) => c.R < 40 && c.G < 40 && c.B < 50;
        // The same area is counted in both pictures: over 800 dark pixels prove the plate in third
        // person, under 100 its absence in first person.
        int plate = third.Count(Plate, 220, 20, 420, 120);
        int letters = third.Count(c => c.R > 200 && c.G > 200 && c.B > 200, 220, 20, 420, 120);
        Output.WriteLine($"name panel: plate {plate}, letters {letters}, in first person {first.Count(Plate, 220, 20, 420, 120)}");
        Assert.True(plate > 800 && letters > 50, "no name panel over the own avatar");
        Assert.True(first.Count(Plate, 220, 20, 420, 120) < 100, "the own name panel is still in view in first person");
    }
}
