/*
 * Checks through rendered pixels that a click moves an authored state machine on and makes its
 * target visible. The first test packs a JSON scene, loads it into a host and posts the click
 * message itself, so no pointer code takes part. The second runs the whole program: a log line
 * starts Clicker, which drives a fake mouse over the switch and writes two screenshots that the
 * test reads after the program has ended. The log handler and the input source are static, so that
 * test clears both in its finally block.
 */
using NorvexVR.App;
using NorvexVR.Client.StateActions;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.BundlePack;
using Xunit.Abstractions;

namespace NorvexVR.Tests.StateMachines;

/// <summary>Authored machines in content: a bundle built by the packer, and the shipped main scene's switch.</summary>
public class SwitchSceneTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// Green must pass 150 and lead both other channels by more than 60: (40, 200, 60) counts,
    /// (120, 160, 90) does not, as 160 is not above 180.
    /// </summary>
    static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 60;

    static bool LampYellow((byte R, byte G, byte B) c) => c.R > 170 && c.G > 150 && c.B < 90;

    /// <summary>
    /// Second starts inactive, and the Shown state's action names it as target. The $ref values
    /// match object names in this scene. Cube has to stay the one object with a BoxCollider, since
    /// the test finds it with Single().
    /// </summary>
    const string BundleScene = """
        { "format": "nvx-scene/1", "name": "Switch", "objects": [
          { "name": "View", "position": [0, 0, -4], "tag": "MainCamera",
            "components": [ { "type": "SceneCamera", "fields": { "background": [0.1, 0.1, 0.15, 1] } } ] },
          { "name": "Sun", "rotation": [0.4082, -0.2346, 0.1094, 0.8754], "components": [ { "type": "SceneLight" } ] },
          { "name": "Cube", "position": [-1, 0, 0],
            "components": [ { "type": "ScenePrimitive", "fields": { "color": [0.8, 0.1, 0.1, 1] } }, { "type": "BoxCollider" },
              { "type": "StateMachine", "fields": { "name": "Show", "events": [ "Click" ],
                "states": [
                  { "name": "Waiting", "actions": [ { "type": "EventVRPointObj", "fields": {
                      "PointEventType": "VRPointClick", "ComparePointObj": { "value": { "$ref": "Cube" } }, "PointEvent": "Click" } } ],
                    "transitions": [ { "event": "Click", "to": "Shown" } ] },
                  { "name": "Shown", "actions": [ { "type": "ActivateObject", "fields": { "Target": { "value": { "$ref": "Second" } } } } ] } ] } } ] },
          { "name": "Second", "active": false, "position": [1, 0, 0],
            "components": [ { "type": "ScenePrimitive", "fields": { "shape": "Sphere", "color": [0.1, 0.9, 0.2, 1] } } ] } ] }
        """;

    [RenderFact]
    public void A_packed_bundle_s_machine_shows_a_second_object_when_its_cube_is_clicked()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Dir, "content", "scenes")).Parent!.FullName;
        File.WriteAllText(Path.Combine(folder, "scenes", "Switch.json"), BundleScene);
        var packed = Path.Combine(Dir, "switch.nvx");
        Assert.Equal(0, BundleCommands.Run(["pack", folder, packed], TextWriter.Null, TextWriter.Null));

        Picture? before = null, after = null;
        WithHost(host =>
        {
            // The registry is static and may already hold these names from another test in the
            // process, so each is registered only when missing.
            foreach (var (name, type) in new[] { ("ScenePrimitive", typeof(ScenePrimitive)), ("SceneCamera", typeof(SceneCamera)), ("SceneLight", typeof(SceneLight)) })
                if (!SceneComponentRegistry.IsRegistered(name)) SceneComponentRegistry.Register(name, type);
            SystemStateActions.Register();
            var bundle = ContentBundle.LoadFromFile(packed)!;
            Scenes.LoadScene("Switch");
            before = Shot(host, 3, "before");
            var cube = EngineObject.FindObjectsOfType<BoxCollider>().Single().sceneObject;
            // what the laser and the mouse selector post for a click on the cube
            MessageDispatcher.Post(VRPointObjEventType.VRPointClick.ToString(), null, cube);
            after = Shot(host, 3, "after");
            bundle.Unload(true);
        });

        Assert.True(before!.Count(Green) < 20, "the second object shows before the click");
        Assert.True(after!.Count(Green) > 300, "the click did not show the second object");
    }

    // Stands in for the user at the home menu: shoots, moves the mouse onto the switch, clicks, shoots, quits.
    sealed class Clicker : Behaviour
    {
        public string Dir = "";
        readonly FakeInputSource mouse = new();
        int step, wait = 30;

        protected override void Update()
        {
            // Next(5) skips five updates and acts on the sixth; the initial 30 puts the first shot
            // on the 31st Update.
            if (wait-- > 0) return;
            switch (step)
            {
                case 0: ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "off.png")); Next(5); break;
                case 1:
                    var cam = mStaticThings.I!.Maincamera!.GetComponent<Camera>()!;
                    var at = cam.WorldToScreenPoint(GameObjectNamed("Switch").transform.position);
                    Input.source = mouse;
                    mouse.MoveMouse(new Vector2(at.x, at.y));
                    Next(5);
                    break;
                // Press and release are separate steps with two idle updates between them, so
                // input polled once a frame sees the button down before it goes up.
                case 2: mouse.PressMouse(0); Next(2); break;
                case 3: mouse.ReleaseMouse(0); Next(10); break;
                case 4: ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "on.png")); Next(5); break;
                case 5: Application.Quit(); Next(1000); break;
            }
        }

        static SceneObject GameObjectNamed(string name) =>
            EngineObject.FindObjectsOfType<BoxCollider>().First(c => c.sceneObject.name == name).sceneObject;

        void Next(int frames)
        {
            step++;
            wait = frames;
        }
    }

    [RenderFact]
    public void The_main_scene_s_switch_cube_lights_its_lamp_on_a_mouse_click()
    {
        // The handler can be called off the main thread, so it only compares the text and posts
        // the scene work to the main thread.
        void Start(string condition, string stackTrace, LogType type)
        {
            if (condition != "HotFix_Project: home menu shown") return;
            MainThread.Post(() =>
            {
                var user = new SceneObject("TestClicker");
                EngineObject.KeepAcrossSceneLoads(user);
                user.AddComponent<Clicker>().Dir = Dir;
            });
        }
        Application.logMessageReceivedThreaded += Start;
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            // Main returns only when the program ends. Clicker quits on its 63rd Update (31 + 6 +
            // 6 + 3 + 11 + 6), well below the 600 given here; a longer script has to stay below it
            // too.
            GlThread.Run(() => code = Program.Main(["--frames", "600", "--width", "640", "--height", "400", "--data-dir", Path.Combine(Dir, "data")]));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= Start;
            Input.source = null;
        }
        Assert.Equal(0, code);
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
            foreach (var f in new[] { "off.png", "on.png" }) File.Copy(Path.Combine(Dir, f), Path.Combine(Directory.CreateDirectory(keep).FullName, "switch-" + f), true);
        // Reading throws if Clicker never got as far as its shots, which fails the test even with
        // exit code 0.
        var off = new Picture(File.ReadAllBytes(Path.Combine(Dir, "off.png")));
        var on = new Picture(File.ReadAllBytes(Path.Combine(Dir, "on.png")));
        Assert.True(off.Count(LampYellow, 480) < 20, "the lamp is lit before the click");
        Assert.True(on.Count(LampYellow, 480) > 300, "the click did not light the lamp");
    }
}
