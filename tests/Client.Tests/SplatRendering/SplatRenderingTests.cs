/*
 * Renders small splat scenes in a real window and judges them by the colour of chosen pixels. The
 * helpers build raw or PLY captures in memory, load them through LoadGsModel, run frames until the
 * renderer is ready, and project world points to find the pixels to read. The three classes cover
 * placement, sorting and depth against meshes, then drawing into a render texture, and last the SH
 * colours and a large capture. Loading finishes over several frames, so each test waits before
 * taking its picture.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using NorvexVR.Tests.Splats;
using Xunit.Abstractions;
using RawSplat = NorvexVR.Tests.Splats.SplatTestFiles.RawSplat;

namespace NorvexVR.Tests.SplatRendering;

/// <summary>Splat models drawn under Xvfb: the picture's pixels show where, in what colour and in what order they land.</summary>
public class SplatRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>A raw-file splat at an engine position (the file stores y negated), round, opaque.</summary>
    internal static RawSplat Splat(Vector3 p, float size, byte r, byte g, byte b, byte a = 255) =>
        new(p.x, -p.y, p.z, size, size, size, r, g, b, a, 255, 128, 128, 128);

    /// <summary>
    /// The sort type and MD5 are set before LoadGsModel because the load uses them. The method
    /// returns before the model is ready: the caller still has to run frames, and can still attach
    /// RenderDone.
    /// </summary>
    internal static GSRenderer AddRaw(IEnumerable<RawSplat> splats, Vector3 at = default, GSRenderer.SortType sort = GSRenderer.SortType.MainThread)
    {
        var so = new SceneObject("Splats");
        so.transform.position = at;
        var r = so.AddComponent<GSRenderer>();
        r.NowSortType = sort;
        r.fileMd5 = "test";
        r.LoadGsModel(SplatTestFiles.Raw(splats));
        return r;
    }

    /// <summary>
    /// Screen points count y from the bottom while picture rows count from the top, so y is
    /// flipped: a screen y of 0 becomes row Height - 1.
    /// </summary>
    static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)s.x, Height - 1 - (int)s.y);
    }

    /// <summary>
    /// Runs at most 100 frames for the load and does not assert that it succeeded; a failed load
    /// shows up in the caller's pixel checks.
    /// </summary>
    static void RunUntilReady(RenderHost host, ISplatDrawable r)
    {
        for (int i = 0; i < 100 && !r.HasValidRenderSetup; i++) host.RunFrame();
        // A background sort takes as many frames as the machine needs; the order drawn until the first one
        // finishes is the unsorted one.
        if (r is GSRenderer { NowSortType: GSRenderer.SortType.MultiThreadADD } g)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (g.Sorter.CompletedBackgroundSorts == 0 && waited.Elapsed < TimeSpan.FromSeconds(20)) host.RunFrame();
            Assert.True(g.Sorter.CompletedBackgroundSorts > 0, "no background sort finished");
            // One more frame lets the renderer pick up the order that has just been finished.
            host.RunFrame();
        }
    }

    [RenderFact]
    public void Distinct_splats_land_at_their_projected_centres_in_their_colours()
    {
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            Vector3 red = new(-1.2f, 0f, 6f), green = new(1.2f, 0.3f, 6f), blue = new(0f, -1f, 5f);
            bool ready = false;
            var r = AddRaw([Splat(red, 0.15f, 255, 0, 0), Splat(green, 0.15f, 0, 255, 0), Splat(blue, 0.15f, 0, 0, 255)]);
            // Attached after the load has started, which works because the announcement comes in a
            // later frame.
            r.RenderDone = (_, ok) => ready = ok;
            RunUntilReady(host, r);
            var pic = Shot(host, 3);
            Assert.True(ready);
            // Each colour is checked at its own centre and then counted in a window of 60 by 60,
            // about 3600 pixels. The limit of 900 therefore allows a splat to fill a quarter of
            // it.
            foreach (var (pos, test, name) in new (Vector3, Func<(byte R, byte G, byte B), bool>, string)[]
                     { (red, Picture.Red, "red"), (green, Picture.Green, "green"), (blue, Picture.Blue, "blue") })
            {
                var (x, y) = Pixel(cam, pos);
                Output.WriteLine($"{name} at {x},{y}: {pic[x, y]}");
                Assert.True(test(pic[x, y]), $"{name} splat missing at its projected centre {x},{y}: {pic[x, y]}");
                // Small splats: a few pixels away from the centre the background shows again.
                Assert.True(pic.Count(test, x - 30, y - 30, x + 30, y + 30) < 900, $"{name} splat too large");
            }
            // A corner without splats must stay exactly black, so the composite may not tint the
            // background.
            Assert.Equal((0, 0, 0), pic[5, 5]);
        });
    }

    /// <summary>
    /// The angles are spread over the three sort types, so each way of sorting has to give the same
    /// picture.
    /// </summary>
    [RenderTheory]
    [InlineData(0f, GSRenderer.SortType.MainThread)]
    [InlineData(35f, GSRenderer.SortType.MultiThread)]
    [InlineData(-60f, GSRenderer.SortType.MultiThreadADD)]
    [InlineData(180f, GSRenderer.SortType.MainThread)]
    public void Nearer_splat_covers_the_farther_one_from_any_side(float yaw, GSRenderer.SortType sort)
    {
        WithHost(host =>
        {
            // Red, green and blue along one line; the camera circles it and must always see the nearest colour.
            var centre = new Vector3(0f, 0f, 8f);
            var look = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
            var camPos = centre - look * 8f;
            var cam = AddCamera(camPos, centre, Color.black);
            // The positions follow the view direction. At yaw 180 the camera stands at z = 16
            // looking along -z, so near is at z = 9.5 and far at z = 6.5, the reverse of yaw 0.
            var near = centre - look * 1.5f;
            var far = centre + look * 1.5f;
            var r = AddRaw([Splat(far, 0.5f, 0, 0, 255), Splat(centre, 0.5f, 0, 255, 0), Splat(near, 0.5f, 255, 0, 0)], sort: sort);
            RunUntilReady(host, r);
            var pic = Shot(host, 5);
            // All three splats lie on the line of sight through the centre, so they share this
            // pixel and only the one drawn on top decides its colour.
            var (x, y) = Pixel(cam, centre);
            Output.WriteLine($"yaw {yaw}: centre {pic[x, y]}");
            Assert.True(Picture.Red(pic[x, y]), $"the nearest (red) splat is not in front: {pic[x, y]}");
        });
    }

    [RenderFact]
    public void A_mesh_in_front_hides_the_splat_and_a_splat_in_front_covers_the_mesh()
    {
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            // Left: a green cube in front of a red splat. Right: a blue splat in front of a green cube.
            AddShape(PrimitiveType.Cube, new Vector3(-1.5f, 0f, 5f), Color.green, lit: false);
            AddShape(PrimitiveType.Cube, new Vector3(1.5f, 0f, 8f), Color.green, lit: false);
            var r = AddRaw([Splat(new Vector3(-1.5f, 0f, 8f), 0.6f, 255, 0, 0), Splat(new Vector3(1.5f, 0f, 5f), 0.3f, 0, 0, 255)]);
            RunUntilReady(host, r);
            var pic = Shot(host, 3);
            // Both probes use the depth of the nearer object. This matters because perspective
            // moves points with the same x: -1.5 / 5 = -0.3, but -1.5 / 8 is about -0.19, which is
            // a different pixel.
            var (lx, ly) = Pixel(cam, new Vector3(-1.5f, 0f, 5f));
            var (rx, ry) = Pixel(cam, new Vector3(1.5f, 0f, 5f));
            Output.WriteLine($"left {pic[lx, ly]}, right {pic[rx, ry]}, red pixels {pic.Count(Picture.Red)}");
            Assert.True(Picture.Green(pic[lx, ly]), $"the cube does not hide the splat behind it: {pic[lx, ly]}");
            Assert.True(Picture.Blue(pic[rx, ry]), $"the splat in front of the cube is hidden: {pic[rx, ry]}");
            // The red splat is larger than the cube's picture: its rim shows around the cube.
            Assert.True(pic.Count(Picture.Red) > 50, "the splat behind the cube does not show around it");
        });
    }
}

/// <summary>A camera drawing into a render texture: the splat target shares that texture's depth buffer.</summary>
public class SplatTargetRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void Into_a_render_texture_the_mesh_in_front_still_hides_the_splat()
    {
        WithHost(host =>
        {
            // The texture has its own depth buffer, which the cube writes and the splats must be
            // tested against.
            var rt = new RenderTexture(128, 128, 24);
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            cam.targetTexture = rt;
            AddShape(PrimitiveType.Cube, new Vector3(-1f, 0f, 4f), Color.green, lit: false);
            var r = SplatRenderingTests.AddRaw([SplatRenderingTests.Splat(new Vector3(-1f, 0f, 7f), 0.4f, 255, 0, 0),
                SplatRenderingTests.Splat(new Vector3(1f, 0f, 5f), 0.3f, 0, 0, 255)]);
            for (int i = 0; i < 100 && !r.HasValidRenderSetup; i++) host.RunFrame();
            // Readiness only says that the model can be drawn, so further frames are run to get it
            // into the texture before reading.
            host.RunFrame();
            host.RunFrame();
            // ReadPixels copies from the active render texture, so it is set just for the copy and
            // then reset to null.
            RenderTexture.active = rt;
            var tex = new Texture2D(rt.width, rt.height);
            tex.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            RenderTexture.active = null;
            // There is no flip here, unlike in Pixel: texture rows and screen points both count
            // from the bottom.
            var cube = cam.WorldToScreenPoint(new Vector3(-1f, 0f, 4f));
            var blue = cam.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
            Color atCube = tex.GetPixel((int)cube.x, (int)cube.y), atBlue = tex.GetPixel((int)blue.x, (int)blue.y);
            Output.WriteLine($"cube {atCube}, blue {atBlue}");
            Assert.True(atCube.g > 0.8f && atCube.r < 0.2f, $"the cube does not hide the splat: {atCube}");
            Assert.True(atBlue.b > 0.8f && atBlue.r < 0.2f, $"the splat is missing from the texture: {atBlue}");
        });
    }
}

/// <summary>The SH renderer's view-dependent colour and a large capture at a larger window size.</summary>
public class SplatShRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    const int BigWidth = 640, BigHeight = 360;

    /// <summary>One PLY vertex: centre, log scale, opacity before the sigmoid, and the first band's z triple.</summary>
    internal static double[] PlyVertex(Vector3 p, float logScale, float opacity, Vector3 dc, Vector3 shZ)
    {
        // The slots follow the vertex layout: position at 0, colour at 6, 45 further coefficients
        // from 9 to 53, opacity at 54, log scales at 55 to 57 and rotation at 58 to 61. Slots that
        // are not set stay zero, and y is negated as in the raw files.
        var v = new double[62];
        (v[0], v[1], v[2]) = (p.x, -p.y, p.z);
        (v[6], v[7], v[8]) = (dc.x, dc.y, dc.z);
        // f_rest is planar: 15 red, 15 green, 15 blue; the second function of the first band carries z.
        v[9 + 1] = shZ.x;
        v[9 + 15 + 1] = shZ.y;
        v[9 + 30 + 1] = shZ.z;
        v[54] = opacity;
        v[55] = v[56] = v[57] = logScale;
        // With the other three rotation values at zero, this is the unrotated quaternion.
        v[58] = 1;
        return v;
    }

    /// <summary>
    /// The complement of red, expected when the view direction is reversed.
    /// </summary>
    static bool Cyan((byte R, byte G, byte B) c) => c.G > 150 && c.B > 150 && c.R < 80;

    [RenderFact]
    public void First_band_turns_the_colour_with_the_view_direction()
    {
        WithHost(host =>
        {
            // A zero base colour means mid grey, 0.5. In the usual SH scheme the z coefficient
            // adds or subtracts about 0.49, so (1, -1, -1) gives red near 0.99 with green and blue
            // near 0.01 from one side, and the opposite from the other. The opacity of 6 is about
            // 0.998 after the sigmoid, so the black background hardly shows through.
            var centre = new Vector3(0f, 0f, 6f);
            var ply = SplatTestFiles.Ply(1, SplatTestFiles.Floats(SplatTestFiles.StandardVertex),
                [PlyVertex(centre, MathF.Log(0.5f), 6f, Vector3.zero, new Vector3(1f, -1f, -1f))]);
            var so = new SceneObject("SH");
            var r = so.AddComponent<GSTRenderer>();
            r.fileMd5 = "sh";
            bool ready = false;
            r.RenderDone = (_, ok) => ready = ok;
            r.LoadGsModel(ply);
            var cam = AddCamera(Vector3.zero, centre, Color.black);
            for (int i = 0; i < 100 && !ready; i++) host.RunFrame();
            Assert.True(ready, r.m_ErrorMessage ?? "not loaded");
            var front = Shot(host, 3, "front");
            // The camera moves from z = 0 to z = 12, which is 6 units from the splat both times.
            // Only the direction changes, so a change of colour cannot come from distance or size.
            cam.transform.position = new Vector3(0f, 0f, 12f);
            cam.transform.LookAt(centre);
            var back = Shot(host, 3, "back");
            var (fc, bc) = (front[Width / 2, Height / 2], back[Width / 2, Height / 2]);
            Output.WriteLine($"front {fc}, back {bc}");
            Assert.True(Picture.Red(fc), $"seen along +z the splat should be red: {fc}");
            Assert.True(Cyan(bc), $"seen along -z the splat should be cyan: {bc}");
        });
    }

    [RenderFact]
    public void Fifty_thousand_splats_render_at_640_by_360()
    {
        // WithHost is not used because this test needs a window of its own size, so it builds the
        // host itself on the GL thread.
        GlThread.Run(() =>
        {
            RenderHost.KeepWindowBetweenHosts = true;
            using var host = new RenderHost(new WindowOptions { Width = BigWidth, Height = BigHeight, Resizable = false, Title = "test" },
                EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Dir, "data")]));
            // The fixed seed gives the same cloud on every run with the same runtime.
            var random = new Random(7);
            var splats = new List<SplatTestFiles.RawSplat>();
            for (int i = 0; i < 50_000; i++)
            {
                // A ball of radius 1.5 around (0, 0, 6).
                Vector3 d;
                // Draws points in a cube from -1 to 1 and rejects those outside the unit sphere,
                // which keeps the ball evenly filled; a little over half of the draws are kept.
                do d = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
                while (d.sqrMagnitude > 1f);
                // Each channel is at least 64, so a fully covered pixel sums to 192 or more, well
                // above the limit of 60 in Lit.
                splats.Add(SplatRenderingTests.Splat(new Vector3(0, 0, 6) + d * 1.5f, 0.03f,
                    (byte)random.Next(64, 256), (byte)random.Next(64, 256), (byte)random.Next(64, 256)));
            }
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var r = SplatRenderingTests.AddRaw(splats, sort: GSRenderer.SortType.MultiThreadADD);
            // Only the setup is awaited, not a finished background sort: the test counts covered
            // pixels, and these do not depend on the drawing order.
            for (int i = 0; i < 200 && !r.HasValidRenderSetup; i++) host.RunFrame();
            Assert.Equal(50_000, r.vertexCount);
            var pic = Shot(host, 4, "ball");
            Assert.Equal(BigWidth, pic.Width);
            var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 6));
            // The flip uses BigHeight; the Pixel helper works with the smaller standard Height and
            // would give the wrong row here.
            int cx = (int)centre.x, cy = BigHeight - 1 - (int)centre.y;
            static bool Lit((byte R, byte G, byte B) c) => c.R + c.G + c.B > 60;
            // The window is 80 by 80, or 6400 pixels, and more than 6000 must be lit, so a few
            // gaps are tolerated. The strips of 60 columns at the left and right edges must hold
            // no lit pixel, which catches splats that are too large or misplaced.
            int inside = pic.Count(Lit, cx - 40, cy - 40, cx + 40, cy + 40);
            int outside = pic.Count(Lit, 0, 0, 60, BigHeight) + pic.Count(Lit, BigWidth - 60, 0, BigWidth, BigHeight);
            Output.WriteLine($"lit inside {inside}/6400, outside {outside}");
            Assert.True(inside > 6000, "the ball of splats does not fill its middle");
            Assert.Equal(0, outside);
        });
    }
}
