/*
 * Renders whole scenes and judges them by counting pixels of a colour inside a window of the
 * picture, or by their mean column. The tests place shapes, lines and labels at known spots, take
 * one or more shots through the base class, and check that each colour appears where it should and
 * nowhere else. Labels and Caption draw their text from OnGUI and share one style, so a change to
 * its size or colour affects the ink counts of both.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

public class SceneRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    sealed class Labels : Behaviour
    {
        /// <summary>
        /// White text lets the tests count ink as white pixels; the size of 32 also fixes the width
        /// of the counting windows.
        /// </summary>
        public static readonly GUIStyle Style = new() { fontSize = 32, textColor = Color.white };

        protected override void OnGUI()
        {
            // The counting windows in the test start at these same corners, so the two must be
            // moved together.
            GUI.Label(new Rect(8, 4, 300, 40), "你好 Hello", Style);
            GUI.Label(new Rect(8, 190, 300, 40), "??", Style);
        }
    }

    [RenderFact]
    public void Scene_draws_unmirrored_with_line_and_chinese_label()
    {
        WithHost(host =>
        {
            // The camera looks along +z, so +x is on the right of the picture: the red cube
            // belongs there and the green sphere on the left.
            AddCamera(new Vector3(0, 1.5f, -6f), new Vector3(0, 0.5f, 0), new Color(0.05f, 0.05f, 0.08f));
            var sun = new SceneObject("Sun");
            sun.transform.rotation = Quaternion.Euler(45f, 20f, 0f);
            sun.AddComponent<Light>().type = LightType.Directional;
            var floor = AddShape(PrimitiveType.Plane, Vector3.zero, new Color(0.3f, 0.3f, 0.3f));
            floor.transform.localScale = new Vector3(0.5f, 1f, 0.5f);
            AddShape(PrimitiveType.Cube, new Vector3(1.6f, 0.5f, 0f), Color.red);
            AddShape(PrimitiveType.Sphere, new Vector3(-1.6f, 0.5f, 0f), Color.green);
            var line = new SceneObject("Line").AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(-2f, 1.8f, 0f), new Vector3(2f, 1.8f, 0f)]);
            line.startWidth = line.endWidth = 0.12f;
            line.startColor = line.endColor = Color.yellow;
            new SceneObject("Gui").AddComponent<Labels>();

            var pic = Shot(host);
            int half = pic.Width / 2;
            Assert.True(pic.Count(Picture.Red, half) > 400, "red cube missing from the right half");
            // The arguments after the colour are left, top, right and bottom; those left out reach
            // to the picture's edge. Zero in the wrong half is what catches a mirrored picture.
            Assert.Equal(0, pic.Count(Picture.Red, 0, 0, half));
            Assert.True(pic.Count(Picture.Green, 0, 0, half) > 400, "green sphere missing from the left half");
            Assert.Equal(0, pic.Count(Picture.Green, half));
            Assert.True(pic.Count(Picture.Yellow) > 200, "line missing");
            // Yellow must be found more than 60 pixels from the centre on both sides, so a short
            // stub in the middle does not pass.
            Assert.True(pic.Count(Picture.Yellow, 0, 0, half - 60) > 0 && pic.Count(Picture.Yellow, half + 60) > 0, "line does not span its length");

            // "你好" is far denser than two question marks at the same size; a missing CJK font draws neither.
            int cjk = pic.Count(Picture.White, 8, 4, 8 + 64, 44);
            int latin = pic.Count(Picture.White, 8 + 70, 4, 300, 44);
            int marks = pic.Count(Picture.White, 8, 190, 8 + 64, 230);
            Output.WriteLine($"ink: 你好 {cjk}, Hello {latin}, ?? {marks}");
            Assert.True(latin > 60, "Latin text missing");
            Assert.True(cjk > 2 * marks, "Chinese glyphs missing");
        });
    }

    /// <summary>
    /// In each row the cube lies 5 ahead and 2 to one side. With yaw 90, (5, 2) is 5 ahead and 2 to
    /// the left.
    /// </summary>
    [RenderTheory]
    [InlineData(2f, 5f, 0f, true)]
    [InlineData(-2f, 5f, 0f, false)]
    [InlineData(5f, 2f, 90f, false)]
    [InlineData(5f, -2f, 90f, true)]
    public void Object_side_follows_camera_orientation(float x, float z, float yaw, bool expectRight)
    {
        // Looking along +x (yaw 90), the camera's right is −z.
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            cam.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
            var cube = AddShape(PrimitiveType.Cube, new Vector3(x, 0f, z), Color.blue, lit: false);
            var pic = Shot(host);
            double mean = pic.MeanX(Picture.Blue);
            // Checked first, because a comparison with NaN is false and would pass the rows that
            // expect the left side.
            Assert.False(double.IsNaN(mean), "cube not drawn");
            Assert.Equal(expectRight, mean > pic.Width / 2.0);
            // The visible faces are not spread evenly round the projected centre, hence the
            // tolerance of 8 pixels.
            Assert.Equal(mean, cam.WorldToScreenPoint(cube.transform.position).x, 8.0);
        });
    }

    [RenderFact]
    public void Objects_reaching_into_view_are_drawn_and_those_outside_are_not_culled_wrongly()
    {
        // The floor's centre is behind the camera and the cube's far outside the picture; only the floor shows.
        WithHost(host =>
        {
            AddCamera(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), Color.black);
            var floor = AddShape(PrimitiveType.Plane, new Vector3(0f, 0f, -3f), Color.green, lit: false);
            // Scaled by 2, the plane is 20 units long and runs from z = -13 to 7, so its front
            // part lies before the camera.
            floor.transform.localScale = new Vector3(2f, 1f, 2f);
            AddShape(PrimitiveType.Cube, new Vector3(40f, 1f, 5f), Color.red, lit: false);
            var pic = Shot(host);
            // The camera looks level from a height of 1, so the floor can appear only in the lower
            // half; it has to fill a fifth of the whole picture.
            Assert.True(pic.Count(Picture.Green, 0, Height / 2) > Width * Height / 5, "floor reaching into view was culled");
            Assert.Equal(0, pic.Count(Picture.Red));
        });
    }

    /// <summary>
    /// Its text can be changed between shots, so one object asks for new characters while the host
    /// keeps running.
    /// </summary>
    sealed class Caption : Behaviour
    {
        public string Text = "";
        protected override void OnGUI() => GUI.Label(new Rect(10, 10, 300, 60), Text, Labels.Style);
    }

    [RenderFact]
    public void New_characters_join_the_glyph_atlas_without_losing_earlier_ones()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var caption = new SceneObject("c").AddComponent<Caption>();
            caption.Text = "AB";
            int ab = Shot(host, name: "ab").Count(Picture.White);
            // These characters were not in the first text, so they have to be added while those of
            // "AB" are kept.
            caption.Text = "中文";
            int cjk = Shot(host, name: "cjk").Count(Picture.White);
            caption.Text = "AB";
            int again = Shot(host, name: "again").Count(Picture.White);
            Assert.True(ab > 50 && cjk > 50, $"ink AB {ab}, 中文 {cjk}");
            // An equal count means the earlier glyphs were not overwritten or moved; the check
            // above rules out two empty pictures.
            Assert.Equal(ab, again);
        });
    }
}
