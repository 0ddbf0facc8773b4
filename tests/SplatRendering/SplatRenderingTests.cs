/*
 * Places splats and cubes at known world positions, lets the engine draw them and checks single
 * pixels and pixel counts of the picture. A test adds a camera and its objects, calls
 * RunUntilReady, takes the picture with Shot and uses Pixel to find where a world point lands in
 * it. Each test returns at once unless CanRender allows it, and does its work inside WithHost.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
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
    /// Turns the splats into raw file bytes and loads them into a component on a new object.
    /// Position, sort type and fileMd5 are set first, so they are in place when LoadGsModel runs.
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

    static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        // Screen y counts up from the bottom while picture rows count down from the top, so screen
        // y 0 becomes row Height - 1.
        return ((int)s.x, Height - 1 - (int)s.y);
    }

    static void RunUntilReady(RenderHost host, ISplatDrawable r)
    {
        // Stops after 100 frames without failing, so a renderer that never gets ready shows up
        // only in the caller's assertions.
        for (int i = 0; i < 100 && !r.HasValidRenderSetup; i++) host.RunFrame();
    }

    [Fact]
    public void Distinct_splats_land_at_their_projected_centres_in_their_colours()
    {
        if (!CanRender()) return;
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            Vector3 red = new(-1.2f, 0f, 6f), green = new(1.2f, 0.3f, 6f), blue = new(0f, -1f, 5f);
            bool ready = false;
            var r = AddRaw([Splat(red, 0.15f, 255, 0, 0), Splat(green, 0.15f, 0, 255, 0), Splat(blue, 0.15f, 0, 0, 255)]);
            // Attached after loading but before the first frame is run, so it catches a callback
            // raised by those frames.
            r.RenderDone = (_, ok) => ready = ok;
            RunUntilReady(host, r);
            var pic = Shot(host, 3);
            Assert.True(ready);
            // Each colour test serves twice: on the pixel at the projected centre, and in a count
            // around it, where the limit of 900 is a quarter of the 60 by 60 box.
            foreach (var (pos, test, name) in new (Vector3, Func<(byte R, byte G, byte B), bool>, string)[]
                     { (red, Picture.Red, "red"), (green, Picture.Green, "green"), (blue, Picture.Blue, "blue") })
            {
                var (x, y) = Pixel(cam, pos);
                Output.WriteLine($"{name} at {x},{y}: {pic[x, y]}");
                Assert.True(test(pic[x, y]), $"{name} splat missing at its projected centre {x},{y}: {pic[x, y]}");
                // Small splats: a few pixels away from the centre the background shows again.
                Assert.True(pic.Count(test, x - 30, y - 30, x + 30, y + 30) < 900, $"{name} splat too large");
            }
            // This corner lies away from all three splats and must keep the camera's black.
            Assert.Equal((0, 0, 0), pic[5, 5]);
        });
    }

    /// <summary>
    /// MainThread runs at the opposite yaws 0 and 180, which reverse the depth order along z.
    /// </summary>
    [Theory]
    [InlineData(0f, GSRenderer.SortType.MainThread)]
    [InlineData(35f, GSRenderer.SortType.MultiThread)]
    [InlineData(-60f, GSRenderer.SortType.MultiThreadADD)]
    [InlineData(180f, GSRenderer.SortType.MainThread)]
    public void Nearer_splat_covers_the_farther_one_from_any_side(float yaw, GSRenderer.SortType sort)
    {
        if (!CanRender()) return;
        WithHost(host =>
        {
            // Red, green and blue along one line; the camera circles it and must always see the nearest colour.
            var centre = new Vector3(0f, 0f, 8f);
            var look = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
            // With yaw 0 the camera stands at the origin, red at z 6.5 and blue at z 9.5. With yaw
            // 180 it stands at z 16, red at 9.5 and blue at 6.5, so red is the nearest either way.
            var camPos = centre - look * 8f;
            var cam = AddCamera(camPos, centre, Color.black);
            var near = centre - look * 1.5f;
            var far = centre + look * 1.5f;
            var r = AddRaw([Splat(far, 0.5f, 0, 0, 255), Splat(centre, 0.5f, 0, 255, 0), Splat(near, 0.5f, 255, 0, 0)], sort: sort);
            RunUntilReady(host, r);
            var pic = Shot(host, 5);
            // The three splats lie on the camera's line of sight through centre, so they share
            // this pixel and the front one decides its colour.
            var (x, y) = Pixel(cam, centre);
            Output.WriteLine($"yaw {yaw}: centre {pic[x, y]}");
            Assert.True(Picture.Red(pic[x, y]), $"the nearest (red) splat is not in front: {pic[x, y]}");
        });
    }

    [Fact]
    public void A_mesh_in_front_hides_the_splat_and_a_splat_in_front_covers_the_mesh()
    {
        if (!CanRender()) return;
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            // Left: a green cube in front of a red splat. Right: a blue splat in front of a green cube.
            AddShape(PrimitiveType.Cube, new Vector3(-1.5f, 0f, 5f), Color.green, lit: false);
            AddShape(PrimitiveType.Cube, new Vector3(1.5f, 0f, 8f), Color.green, lit: false);
            var r = AddRaw([Splat(new Vector3(-1.5f, 0f, 8f), 0.6f, 255, 0, 0), Splat(new Vector3(1.5f, 0f, 5f), 0.3f, 0, 0, 255)]);
            RunUntilReady(host, r);
            var pic = Shot(host, 3);
            // Both samples are taken at depth 5, where the nearer object of each pair stands: the
            // cube on the left, the splat on the right.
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
