using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.CubeMaps;

/// <summary>The sky drawn from a cube map behind the scene, checked in Xvfb screenshots.</summary>
public class SkyRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    static readonly Color32[] FaceColours =
    [
        new(255, 0, 0, 255), new(0, 255, 255, 255), new(0, 255, 0, 255),
        new(255, 0, 255, 255), new(255, 255, 0, 255), new(0, 0, 255, 255),
    ];

    /// <summary>Each face in its colour; the +z face white in its upper half and its left-hand quarter.</summary>
    static Cubemap Sky()
    {
        const int n = 16;
        var cube = new Cubemap(n, TextureFormat.RGB24, false) { filterMode = FilterMode.Point };
        for (int f = 0; f < 6; f++)
        {
            var px = new Color[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    bool mark = f == (int)CubemapFace.PositiveZ && (y >= n / 2 || x < n / 4);
                    px[y * n + x] = mark ? Color.white : FaceColours[f];
                }
            cube.SetPixels(px, (CubemapFace)f);
        }
        cube.Apply();
        return cube;
    }

    [RenderFact]
    public void The_sky_shows_each_face_the_right_way_round_behind_the_scene()
    {
        WithHost(host =>
        {
            try
            {
                var sky = new Material(Shader.Find(RenderSettings.SkyboxShader));
                sky.SetTexture("_Tex", Sky());
                RenderSettings.skybox = sky;
                var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
                cam.clearFlags = CameraClearFlags.Skybox;
                AddShape(PrimitiveType.Cube, new Vector3(0f, 0f, 3f), Color.red, lit: false).transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);

                var front = Shot(host, name: "front");
                Output.WriteLine($"front: centre {front[Width / 2, Height / 2]}, top {front[Width / 2, 20]}, bottom {front[Width / 2 + 40, Height - 20]}, left {front[40, Height - 20]}");
                // the scene in front of the sky
                Assert.True(Picture.Red(front[Width / 2, Height / 2]), $"the cube is not drawn over the sky: {front[Width / 2, Height / 2]}");
                // +z: white in the upper half, yellow below, white at the viewer's left
                Assert.True(front[Width / 2, 20] is { R: > 200, G: > 200, B: > 200 }, $"the top of the +z face is {front[Width / 2, 20]}");
                Assert.True(front[Width / 2 + 40, Height - 20] is { R: > 200, G: > 200, B: < 60 }, $"the bottom of the +z face is {front[Width / 2 + 40, Height - 20]}");
                Assert.True(front[40, Height - 20] is { R: > 200, G: > 200, B: > 200 }, $"the left of the +z face is {front[40, Height - 20]}");
                Assert.True(front[Width - 40, Height - 20] is { R: > 200, G: > 200, B: < 60 }, $"the right of the +z face is {front[Width - 40, Height - 20]}");

                (Vector3 Look, int Face)[] views =
                [
                    (Vector3.right, 0), (Vector3.left, 1), (Vector3.back, 5),
                ];
                foreach (var (look, face) in views)
                {
                    cam.transform.LookAt(look);
                    var shot = Shot(host, name: "face" + face);
                    var c = shot[Width / 2, Height / 4];
                    var want = FaceColours[face];
                    Output.WriteLine($"looking {look}: {c}");
                    Assert.True(Math.Abs(c.R - want.r) < 40 && Math.Abs(c.G - want.g) < 40 && Math.Abs(c.B - want.b) < 40, $"looking {look} shows {c}, not face {face}");
                }
                cam.transform.rotation = Quaternion.LookRotation(Vector3.up, Vector3.back);
                var up = Shot(host, name: "up")[Width / 2, Height / 2];
                Assert.True(up is { G: > 200, R: < 60, B: < 60 }, $"looking up shows {up}");
                cam.transform.rotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);
                var down = Shot(host, name: "down")[Width / 2, Height / 2];
                Assert.True(down is { R: > 200, B: > 200, G: < 60 }, $"looking down shows {down}");

                // a camera that clears to its colour shows no sky
                cam.transform.rotation = Quaternion.identity;
                cam.clearFlags = CameraClearFlags.SolidColor;
                var plain = Shot(host, name: "plain")[Width / 2, 20];
                Assert.True(plain is { R: < 30, G: < 30, B: < 30 }, $"a solid-colour camera shows {plain}");
            }
            finally
            {
                RenderSettings.skybox = null;
            }
        });
    }
    [RenderFact]
    public void Far_surfaces_show_over_the_sky_and_a_see_through_one_blends_with_it()
    {
        WithHost(host =>
        {
            try
            {
                var sky = new Material(Shader.Find(RenderSettings.SkyboxShader));
                sky.SetTexture("_Tex", Sky());
                RenderSettings.skybox = sky;
                var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
                cam.clearFlags = CameraClearFlags.Skybox;
                // beyond the sky cube's faces (half the far plane): still in front of the sky
                AddShape(PrimitiveType.Cube, new Vector3(0f, 0f, 800f), Color.red, lit: false).transform.localScale = new Vector3(150f, 150f, 150f);
                // a half see-through green quad at the left, in the opaque queue: it blends with the sky behind it
                var quad = AddShape(PrimitiveType.Quad, new Vector3(-1.6f, -0.9f, 3f), new Color(0f, 1f, 0f, 0.5f), lit: false);
                quad.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
                var pic = Shot(host, name: "far");
                Output.WriteLine($"centre {pic[Width / 2, Height / 2]}, quad {pic[Width / 2 - 128, Height / 2 + 72]}");
                Assert.True(Picture.Red(pic[Width / 2, Height / 2]), $"the far cube is hidden by the sky: {pic[Width / 2, Height / 2]}");
                // the +z face is white there: half green over white
                var q = pic[Width / 2 - 128, Height / 2 + 72];
                Assert.True(q is { R: > 90 and < 170, G: > 200, B: > 90 and < 170 }, $"the see-through quad did not blend with the sky: {q}");
            }
            finally
            {
                RenderSettings.skybox = null;
            }
        });
    }
}
