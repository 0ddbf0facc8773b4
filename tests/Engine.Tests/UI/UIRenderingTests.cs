/*
 * Checks what the UI really draws: a test builds a canvas, takes a picture, then reads single
 * pixels or counts the pixels of one colour in a rectangle. Each body runs inside WithHost, which
 * hands it the host. On a canvas laid over the 320 × 240 window, a centred position (x, y) lands
 * at column 160 + x and row 120 − y; the probe coordinates follow from that. The allocation test
 * takes no picture and compares two readings of the thread's allocation counter instead.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using Xunit.Abstractions;

namespace NorvexVR.Tests.UI;

/// <summary>UI drawn in a real 320 × 240 window; picture rows count from the top, canvas positions from the bottom.</summary>
public class UIRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// Accepts a middle gray: neighbouring channels less than 20 apart and red from 91 to 169. Half
    /// gray, about 128, passes; black, white and the saturated control colours fail.
    /// </summary>
    static bool Gray((byte R, byte G, byte B) c) => Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 20 && c.R is > 90 and < 170;

    /// <summary>
    /// Gives the controls distinct colours, then probes points clear of labels and handles. The
    /// button, for example, covers columns 20 to 140 and rows 70 to 110, so (30, 75) lies in its
    /// upper left corner, away from the centred label.
    /// </summary>
    [RenderFact]
    public void Test_panel_shows_its_controls_at_their_places()
    {
        WithHost(host =>
        {
            var canvas = UIBuilder.CreateCanvas("Panel");
            UIBuilder.CreateStretched("Background", canvas.transform).sceneObject.AddComponent<Image>().color = new Color(0f, 0f, 0.6f, 1f);
            var title = UIBuilder.CreateText("Title", canvas.transform, new Vector2(0, 90), new Vector2(300, 30), "设置 Settings", 20);
            title.color = Color.white;
            var button = UIBuilder.CreateButton("Ok", canvas.transform, new Vector2(-80, 30), new Vector2(120, 40), "OK", 16);
            button.image!.color = Color.red;
            var toggle = UIBuilder.CreateToggle("Sound", canvas.transform, new Vector2(80, 30), new Vector2(120, 30), "声音", isOn: true);
            ((Image)toggle.targetGraphic!).color = Color.white;
            toggle.graphic!.color = Color.green;
            // The control spans columns 50 to 270 and at 0.5 its fill ends in the middle, at 160.
            // Column 80 must therefore be fill and column 240 bare track.
            var slider = UIBuilder.CreateSlider("Volume", canvas.transform, new Vector2(0, -20), new Vector2(220, 20), 0.5f);
            slider.transform.Find("Background")!.sceneObject.GetComponent<Image>()!.color = new Color(0.5f, 0.5f, 0.5f, 1f);
            slider.fillRect!.sceneObject.GetComponent<Image>()!.color = Color.magenta;
            var dropdown = UIBuilder.CreateDropdown("Language", canvas.transform, new Vector2(0, -70), new Vector2(200, 30), ["English", "中文"]);
            dropdown.image!.color = Color.yellow;
            dropdown.value = 1;

            var pic = Shot(host, 3, "panel");
            Assert.True(Picture.Blue(pic[5, 230]), $"background {pic[5, 230]}");
            Assert.True(Picture.Red(pic[30, 75]), $"button {pic[30, 75]}");
            Assert.True(Picture.Green(pic[195, 90]), $"toggle mark {pic[195, 90]}");
            Assert.True(Picture.Magenta(pic[80, 140]), $"slider fill {pic[80, 140]}");
            Assert.True(Gray(pic[240, 140]), $"slider track {pic[240, 140]}");
            Assert.True(Picture.Yellow(pic[63, 178]), $"dropdown {pic[63, 178]}");
            // Title: Chinese glyphs on the left of the centred line, Latin ones on the right.
            int chinese = pic.Count(Picture.White, 95, 15, 150, 45), latin = pic.Count(Picture.White, 150, 15, 230, 45);
            Output.WriteLine($"title pixels: chinese {chinese}, latin {latin}");
            Assert.True(chinese > 30, "Chinese title text missing");
            Assert.True(latin > 30, "English title text missing");
            // The label is found as dark pixels around the button's centre (80, 90); the bound on
            // R alone already excludes the red behind it.
            Assert.True(pic.Count(c => c.R < 90 && c.G < 60 && c.B < 60, 60, 75, 100, 105) > 10, "button label missing");
        });
    }

    /// <summary>
    /// Rich text, several lines, Chinese glyphs, a mask and a 3D shape are drawn together. The
    /// content stays unchanged throughout, so the test covers redrawing, not editing.
    /// </summary>
    [RenderFact]
    public void A_frame_of_styled_text_under_a_mask_and_a_lit_scene_allocates_nothing_once_drawn()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            AddShape(PrimitiveType.Cube, new Vector3(0f, 0f, 4f), Color.red);
            UIBuilder.CreateEventSystem();
            var canvas = UIBuilder.CreateCanvas("Panel");
            var sr = UIBuilder.CreateScrollView("List", canvas.transform, Vector2.zero, new Vector2(200, 100), 300f);
            UIBuilder.CreateText("Names", sr.content!.transform, Vector2.zero, new Vector2(180, 200), "Ann\n<b>Bo</b> and <color=#FF0000>Cy</color>\n设置", 16);
            UIBuilder.CreateText("Title", canvas.transform, new Vector2(0, 100), new Vector2(300, 30), "Room · 2 members", 20);
            // These frames come first so that one-time work, such as JIT compilation, falls
            // outside the measured span.
            for (int i = 0; i < 5; i++) host.RunFrame();

            // The counter covers this thread only. Nothing but the frames may stand between the
            // two readings, since even one small object makes the difference non-zero.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) host.RunFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
        });
    }

    /// <summary>
    /// 200 × 200 canvas pixels at 0.01 make a 2 × 2 quad, centred on the camera's axis, so the two
    /// images meet at the middle column of the picture. That is why each colour is counted in its
    /// own half.
    /// </summary>
    [RenderFact]
    public void A_world_canvas_drawn_unchanged_for_frames_shows_each_later_change()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var canvas = UIBuilder.CreateCanvas("World", RenderMode.WorldSpace, new Vector2(200, 200), 0.01f);
            canvas.transform.position = new Vector3(0f, 0f, 3f);
            var left = UIBuilder.CreateImage("Left", canvas.transform, new Vector2(-50, 0), new Vector2(100, 200), Color.red);
            var pixels = new Texture2D(2, 2) { filterMode = FilterMode.Point };
            pixels.SetPixels32([.. Enumerable.Repeat(new Color32(0, 255, 0, 255), 4)]);
            pixels.Apply();
            var right = UIBuilder.CreateImage("Right", canvas.transform, new Vector2(50, 0), new Vector2(100, 200), Color.white);
            right.sprite = Sprite.Create(pixels, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            var first = Shot(host, 6, "before");
            Assert.True(first.Count(Picture.Red, 0, 0, Width / 2, Height) > 1000 && first.Count(Picture.Green, Width / 2, 0, Width, Height) > 1000);

            // a colour, a sprite's pixels, and a moved element, each after frames without change
            left.color = Color.blue;
            // Only the pixels of the texture change; neither the image nor its sprite is assigned
            // again, and the canvas must still show the new ones.
            pixels.SetPixels32([.. Enumerable.Repeat(new Color32(255, 255, 0, 255), 4)]);
            pixels.Apply();
            var changed = Shot(host, 3, "after");
            Assert.True(changed.Count(Picture.Blue, 0, 0, Width / 2, Height) > 1000, "the new colour is not shown");
            Assert.True(changed.Count(Picture.Yellow, Width / 2, 0, Width, Height) > 1000, "the texture's new pixels are not shown");
            // Going from 50 to −50, the image leaves the right half completely and covers canvas x
            // −100 to 0. The bound of 50 tolerates a few pixels at the edge.
            right.rectTransform.anchoredPosition = new Vector2(-50, 0);
            var moved = Shot(host, 3, "moved");
            Assert.True(moved.Count(Picture.Yellow, Width / 2, 0, Width, Height) < 50, "the moved element still shows at its old place");
        });
    }

    /// <summary>
    /// The three colours reveal a flip either way: upside down, red would be below and green above;
    /// mirrored, blue would be right of red.
    /// </summary>
    [RenderFact]
    public void World_canvas_shows_upright_on_its_quad()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var canvas = UIBuilder.CreateCanvas("World", RenderMode.WorldSpace, new Vector2(200, 200), 0.01f);
            canvas.transform.position = new Vector3(0f, 0f, 3f);
            UIBuilder.CreateImage("TopLeft", canvas.transform, new Vector2(-50, 50), new Vector2(100, 100), Color.blue);
            UIBuilder.CreateImage("TopRight", canvas.transform, new Vector2(50, 50), new Vector2(100, 100), Color.red);
            UIBuilder.CreateImage("Bottom", canvas.transform, new Vector2(0, -50), new Vector2(200, 100), Color.green);
            var pic = Shot(host, 3, "world");
            // Rows count downwards, so 0 to Height / 2 is the upper half. Green has twice the area
            // of red, 200 × 100 against 100 × 100, and a bound twice as high.
            int redTop = pic.Count(Picture.Red, 0, 0, Width, Height / 2), redBottom = pic.Count(Picture.Red, 0, Height / 2, Width, Height);
            int greenTop = pic.Count(Picture.Green, 0, 0, Width, Height / 2), greenBottom = pic.Count(Picture.Green, 0, Height / 2, Width, Height);
            Output.WriteLine($"red {redTop}/{redBottom}, green {greenTop}/{greenBottom}");
            Assert.True(redTop > 500 && redBottom == 0, "red should be in the upper half only");
            Assert.True(greenBottom > 1000 && greenTop == 0, "green should be in the lower half only");
            Assert.True(pic.MeanX(Picture.Blue) < pic.MeanX(Picture.Red), "blue should be left of red");
        });
    }

    [RenderFact]
    public void Mask_clips_content_and_group_alpha_fades()
    {
        WithHost(host =>
        {
            var canvas = UIBuilder.CreateCanvas("C");
            var sr = UIBuilder.CreateScrollView("SV", canvas.transform, Vector2.zero, new Vector2(100, 100), 300f);
            UIBuilder.CreateStretched("Red", sr.content!.transform).sceneObject.AddComponent<Image>().color = Color.red;
            var faded = UIBuilder.CreateImage("Faded", canvas.transform, new Vector2(-120, 0), new Vector2(40, 40), Color.white);
            faded.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            var pic = Shot(host, 3, "mask");
            // The view covers columns 110 to 210 and rows 70 to 170, 10000 pixels in all. The
            // content is taller, so the equal count over the whole picture proves that no red
            // spills out.
            int inside = pic.Count(Picture.Red, 110, 70, 210, 170), all = pic.Count(Picture.Red);
            Output.WriteLine($"red inside {inside}, everywhere {all}");
            Assert.True(inside > 9000, "masked content missing inside the viewport");
            Assert.Equal(inside, all);
            // The centre of the faded image. White at alpha 0.5 over black gives about 128 in each
            // channel, the middle of the accepted range.
            var (r, g, b) = pic[40, 120];
            Assert.InRange(r, 110, 145);
            Assert.InRange(g, 110, 145);
            Assert.InRange(b, 110, 145);
        });
    }

    [RenderFact]
    public void Focused_input_field_shows_its_text_and_caret()
    {
        WithHost(host =>
        {
            var canvas = UIBuilder.CreateCanvas("C");
            UIBuilder.CreateStretched("Background", canvas.transform).sceneObject.AddComponent<Image>().color = Color.white;
            var field = UIBuilder.CreateInputField("F", canvas.transform, Vector2.zero, new Vector2(200, 40), "", 20);
            field.textComponent!.color = Color.red;
            field.caretBlinkRate = 0f;
            var before = Shot(host, 2, "empty");
            Assert.Equal(0, before.Count(Picture.Red));
            field.text = "HI";
            field.ActivateInputField();
            var pic = Shot(host, 3, "focused");
            // The text starts 6 pixels inside the field (x = 66); the caret stands right after it, near x = 85.
            int letters = pic.Count(Picture.Red, 60, 100, 100, 140);
            Output.WriteLine($"letters {letters}");
            Assert.True(letters > 40, "typed text missing");
            // This strip may hold part of the last letter besides the caret, so its count alone
            // proves nothing. Deactivating keeps the text and removes the caret, so the count has
            // to fall.
            int column = pic.Count(Picture.Red, 85, 100, 120, 140);
            field.DeactivateInputField();
            var after = Shot(host, 2, "unfocused");
            Assert.True(column > after.Count(Picture.Red, 85, 100, 120, 140), "caret missing");
        });
    }
}
