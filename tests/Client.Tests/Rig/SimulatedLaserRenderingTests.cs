/*
 * Runs the whole path from mouse to pixels: simulated headset, rig choice, laser selector and UI
 * highlighting, judged by counting colours in screenshots. Red, yellow, green and grey stand for
 * beam, tip, lit button and idle button, so nothing else in the scene may use them. The rigs come
 * from RigTest's helpers, but the class does not derive from it and so sets and clears the static
 * state itself. One picture is taken before the mouse is aimed and one after.
 */
using NorvexVR.Engine;
using NorvexVR.Platform.Headset;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rig;

/// <summary>
/// A simulated-headset run in a real window: the mouse aims the right hand at a button on a world canvas, the
/// red laser reaches it and the button lights up as the laser enters it.
/// </summary>
public class SimulatedLaserRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// Fits the idle button at about 127 per channel and leaves out the background at about 25 as
    /// well as the strong colours. White would pass too.
    /// </summary>
    static bool Grey((byte R, byte G, byte B) c) => c.R > 60 && Math.Abs(c.R - c.G) < 20 && Math.Abs(c.R - c.B) < 20;

    [RenderFact]
    public void The_right_hand_laser_hits_the_button_under_the_mouse()
    {
        var keys = new FakeInputSource();
        try
        {
            WithHost(host =>
            {
                Input.source = keys;
                // Has to be in place before the rig list is activated below, so that detection
                // takes the neo2 rig.
                HeadsetRuntime.Current = new SimulatedHeadset();
                var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
                var rigs = new SceneObject("rigs");
                // Kept inactive until the six rigs are listed, as activation starts the detection.
                rigs.SetActive(false);
                var actors = rigs.AddComponent<CommonVRActorController>();
                VRTransformActor? pico = null;
                foreach (CustomVRDevice name in RigTest.RigNames)
                {
                    var rig = RigTest.NewRig(name.ToString());
                    rig.MainVRROOT!.sceneObject.SetActive(false);
                    actors.actors.Add(new VRtransformActorName { name = name, actor = rig });
                    if (name == CustomVRDevice.neo2) pico = rig;
                }
                // a rig four times life size, so the laser is a few pixels wide
                pico!.MainVRROOT!.localScale = Vector3.one * 4f;
                // By the rig's layout, eye and right hand both start at a height of (0.3 + 1.2) *
                // 4 = 6, level with the canvas, and the hand stands 0.2 * 4 = 0.8 to the right.
                pico.Maincamera!.localPosition = new Vector3(0f, 1.2f, 0f);
                var eye = pico.Maincamera.GetComponent<Camera>()!;
                eye.sceneObject.tag = "MainCamera";
                eye.clearFlags = CameraClearFlags.SolidColor;
                eye.backgroundColor = new Color(0.1f, 0.1f, 0.1f, 1f);
                pico.MainVRROOT.sceneObject.AddComponent<InputActionManager>();
                rigs.SetActive(true);
                new SceneObject("front").AddComponent<CommonVREventController>();

                var laser = new SceneObject("laser");
                var line = laser.AddComponent<LineRenderer>();
                line.startColor = line.endColor = Color.red;
                var selector = laser.AddComponent<VRSelector>();
                laser.AddComponent<VRSelectorController>();
                var tip = Primitives.Create(PrimitiveType.Sphere);
                // The laser must not hit its own tip marker, so the collider is removed at once,
                // before any frame runs.
                EngineObject.DestroyImmediate(tip.GetComponent<Collider>());
                tip.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.Unlit)) { color = Color.yellow };
                selector.positionMarker = tip;

                UIBuilder.CreateEventSystem();
                var canvas = UIBuilder.CreateCanvas("menu", RenderMode.WorldSpace, new Vector2(400, 300), 0.005f);
                canvas.transform.position = new Vector3(0f, 6f, 4f);
                canvas.sceneObject.AddComponent<VRUISelectorProxy>();
                // At 0.005 m per unit the button measures 1 by 0.8 m, with its centre 0.3 m to the
                // right of the canvas centre.
                var button = UIBuilder.CreateButton("ok", canvas.transform, new Vector2(60, 0), new Vector2(200, 160), "", 10);
                // The button's state colours tint the image, so a white image lets grey and green
                // show unchanged.
                button.image!.color = Color.white;
                button.colors = button.colors with { normalColor = new Color(0.5f, 0.5f, 0.5f, 1f), highlightedColor = Color.green };
                host.RunFrame();
                host.RunFrame();

                // Taken before the mouse is aimed. It proves that the button is visible in grey,
                // without which the missing grey in the second picture would mean nothing.
                var before = Shot(host, 2, "before");
                Assert.True(before.Count(Grey) > 800, "the button is not drawn in its normal colour");
                // Turns the button's centre into pixels of the rig's own camera, the one that
                // draws the picture.
                keys.MoveMouse(eye.WorldToScreenPoint(button.transform.position));
                var shot = Shot(host, 4, "laser");
                // The hit is checked before the colours, so a failure tells wrong aiming from
                // wrong drawing.
                Assert.Same(button.sceneObject, selector.LastPointObj);
                int lit = shot.Count(Picture.Green);
                int beam = shot.Count(Picture.Red);
                Output.WriteLine($"button pixels lit {lit}, grey before {before.Count(Grey)}, beam pixels {beam}");
                Assert.True(lit > 800, "the button under the laser is not highlighted");
                Assert.True(shot.Count(Grey) < 50, "the button still shows its normal colour");
                Assert.True(beam > 20, "the laser beam is not drawn");
                // the beam runs from the right hand, on the right, in towards the button (it narrows below a pixel near its end)
                double beamX = shot.MeanX(Picture.Red);
                double tipX = shot.MeanX(Picture.Yellow), buttonX = shot.MeanX(Picture.Green);
                Output.WriteLine($"tip at x {tipX}, button at x {buttonX}");
                // Tip and button are compared by the mean x of their pixels, which must lie less
                // than 6 pixels apart.
                Assert.True(shot.Count(Picture.Yellow) > 30 && Math.Abs(tipX - buttonX) < 6, "the laser's tip is not on the button");
                Assert.True(beamX > Width * 0.6, $"the beam does not start at the right hand (mean x {beamX})");
            });
        }
        finally
        {
            // Runs also when an assertion fails, so later tests do not inherit these statics.
            Input.source = null;
            HeadsetRuntime.Reset();
            mStaticThings.instance = null;
            CommonVRActorController.I = null;
            CommonVREventController.I = null;
        }
    }
}
