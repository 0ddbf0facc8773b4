/*
 * Renders small scenes inside a host and judges them by their pixels: cameras that draw into
 * textures, command buffers, blits, texture uploads and sub-meshes. Shot yields the main picture,
 * whose pixels are counted by colour, while ReadPixels copies whichever render texture is active
 * at that moment into a readable texture. RenderTexture.active is static, so the tests set it
 * before reading and put it back to null afterwards. SetUpMirror builds the two-camera scene that
 * three of the tests start from.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

public class TargetRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>A magenta cube far away seen by a second camera into a texture that a quad in front of the main camera shows.</summary>
    static RenderTexture SetUpMirror(RenderTextureFormat format, out Camera main)
    {
        main = AddCamera(Vector3.zero, Vector3.forward, Color.black);
        // The two culling masks share no layer: this camera draws bit 0 and the side camera bit 8,
        // so a shape's layer decides which of them can see it.
        main.cullingMask = 1 << 0;
        var rt = new RenderTexture(128, 128, 24, format);
        var side = new SceneObject("SideCamera");
        side.transform.position = new Vector3(100f, 0f, 0f);
        var cam = side.AddComponent<Camera>();
        cam.targetTexture = rt;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0.6f, 1f);
        cam.cullingMask = 1 << 8;
        // Same x and y as the side camera and 2 units ahead of it, so the cube lands in the middle
        // of the texture and, through the quad, in the middle of the main picture.
        var target = AddShape(PrimitiveType.Cube, new Vector3(100f, 0f, 2f), Color.magenta, lit: false);
        target.layer = 8;
        var quad = AddShape(PrimitiveType.Quad, new Vector3(0f, 0f, 1.5f), Color.white, lit: false);
        quad.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = rt;
        return rt;
    }

    [RenderTheory]
    [InlineData(RenderTextureFormat.ARGB32)]
    [InlineData(RenderTextureFormat.ARGBHalf)]
    public void Camera_into_render_texture_shows_on_quad(RenderTextureFormat format)
    {
        WithHost(host =>
        {
            SetUpMirror(format, out _);
            var pic = Shot(host);
            int magenta = pic.Count(Picture.Magenta), blue = pic.Count(Picture.Blue);
            Output.WriteLine($"magenta {magenta}, blue {blue}");
            // The cube itself is on a layer the main camera does not draw: only its picture on the quad can show.
            Assert.True(magenta > 300, "render texture content missing from the main picture");
            Assert.True(blue > 300, "render texture background missing");
            // Ten pixels either side of the centre give 20 × 20 = 400, so equality demands that
            // the whole block is magenta, without a gap or a blended pixel.
            Assert.True(pic.Count(Picture.Magenta, Width / 2 - 10, Height / 2 - 10, Width / 2 + 10, Height / 2 + 10) == 400);
        });
    }

    /// <summary>
    /// Rows count from the bottom, so of 128 rows 100 lies in the upper half and 20 in the lower.
    /// With the cube lifted, magenta at row 100 but not at row 20 holds only if the read-back is
    /// not flipped.
    /// </summary>
    [RenderFact]
    public void Render_texture_pixels_read_back_upright()
    {
        WithHost(host =>
        {
            var rt = SetUpMirror(RenderTextureFormat.ARGB32, out _);
            // Lift the cube into the top half of the side camera's view.
            EngineObject.FindObjectsOfType<MeshRenderer>().First(r => r.sceneObject.layer == 8).transform.position = new Vector3(100f, 0.6f, 2f);
            host.RunFrame();
            RenderTexture.active = rt;
            var tex = new Texture2D(rt.width, rt.height);
            tex.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            RenderTexture.active = null;
            // The trip through Color32 rounds the channels to 8 bits, so exact equality works for
            // a colour whose channels are just 0 or 1.
            Assert.Equal(Color.magenta, (Color)(Color32)tex.GetPixel(64, 100));
            Assert.NotEqual(Color.magenta, (Color)(Color32)tex.GetPixel(64, 20));
        });
    }

    [RenderFact]
    public void Command_buffer_draws_at_its_camera_event()
    {
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var cb = new CommandBuffer { name = "extra" };
            var mat = new Material(Shader.Find("Unlit/Color")) { color = Color.green };
            cb.DrawMesh(Primitives.GetMesh(PrimitiveType.Cube), Matrix4x4.TRS(new Vector3(0f, 0f, 4f), Quaternion.identity, Vector3.one), mat);
            // Taken while the buffer exists but hangs on no camera: green here would mean that
            // recording a draw already draws it.
            var before = Shot(host, name: "before");
            Assert.Equal(0, before.Count(Picture.Green));
            cam.AddCommandBuffer(CameraEvent.AfterForwardOpaque, cb);
            var after = Shot(host, name: "after");
            Assert.True(after.Count(Picture.Green, Width / 2 - 10, Height / 2 - 10, Width / 2 + 10, Height / 2 + 10) == 400);
            // Removal names the same event and the same buffer as the adding did; the next picture
            // must then be free of green again.
            cam.RemoveCommandBuffer(CameraEvent.AfterForwardOpaque, cb);
            Assert.Equal(0, Shot(host, name: "removed").Count(Picture.Green));
        });
    }

    /// <summary>
    /// Tells apart the pixels held by the texture object and those the renderer sees. SetPixels
    /// changes the first, and Apply lets the next drawing upload them, once however often the
    /// texture is drawn.
    /// </summary>
    [RenderFact]
    public void Texture_uploads_once_per_apply()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var tex = new Texture2D(2, 2);
            tex.SetPixels([Color.red, Color.red, Color.red, Color.red]);
            tex.Apply();
            var quad = AddShape(PrimitiveType.Quad, new Vector3(0f, 0f, 1f), Color.white, lit: false);
            quad.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = tex;
            Assert.True(Shot(host, 3).Count(Picture.Red) > 1000);
            Assert.Equal(1, tex.uploadCount);
            tex.SetPixels([Color.green, Color.green, Color.green, Color.green]);
            // The new pixels are set but not applied, so the picture must still lack green. The
            // final count of 2 also shows that this shot uploaded nothing.
            Assert.Equal(0, Shot(host).Count(Picture.Green));
            tex.Apply();
            Assert.True(Shot(host, 3).Count(Picture.Green) > 1000);
            Assert.Equal(2, tex.uploadCount);
        });
    }

    /// <summary>
    /// Runs the same copy directly and through a command buffer; the global texture is checked just
    /// in the second case.
    /// </summary>
    [RenderTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blit_copies_upright_and_sets_globals(bool throughCommandBuffer)
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var src = new Texture2D(2, 2);
            // Pixels go in row by row from the bottom: red fills the lower row and green the
            // upper. Stretched to 16 rows, 0 to 7 become red and 8 to 15 green, so the reads at
            // rows 1 and 14 would swap colours in a flipped copy.
            src.SetPixels([Color.red, Color.red, Color.green, Color.green]);
            // Point sampling keeps the two halves pure, where a blend of red and green would fail
            // the exact comparisons.
            src.filterMode = FilterMode.Point;
            src.Apply();
            var dst = new RenderTexture(16, 16, 0);
            if (throughCommandBuffer)
            {
                var cb = new CommandBuffer();
                cb.Blit(src, dst);
                // Recorded here and carried out only by ExecuteCommandBuffer, so the global can be
                // looked up after that call, not before.
                cb.SetGlobalTexture("_Captured", dst);
                Graphics.ExecuteCommandBuffer(cb);
                Assert.Same(dst, Shader.GetGlobalTexture("_Captured"));
            }
            else Graphics.Blit(src, dst);
            RenderTexture.active = dst;
            var read = new Texture2D(16, 16);
            read.ReadPixels(new Rect(0, 0, 16, 16), 0, 0);
            RenderTexture.active = null;
            Assert.Equal(Color.red, (Color)(Color32)read.GetPixel(8, 1));
            Assert.Equal(Color.green, (Color)(Color32)read.GetPixel(8, 14));
        });
    }

    [RenderFact]
    public void Disabled_camera_draws_only_when_asked()
    {
        WithHost(host =>
        {
            var rt = SetUpMirror(RenderTextureFormat.ARGB32, out _);
            var side = EngineObject.FindObjectsOfType<Camera>(includeInactive: true).First(c => c.targetTexture == rt);
            // Switched off before the first frame, so the side camera has had no chance to draw
            // the cube into rt.
            side.enabled = false;
            host.RunFrame();
            RenderTexture.active = rt;
            var read = new Texture2D(rt.width, rt.height);
            read.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            Assert.NotEqual(Color.magenta, (Color)(Color32)read.GetPixel(64, 64));
            // An explicit Render works on the disabled camera and needs no further frame. The
            // second ReadPixels sets no source of its own, so it relies on rt still being active
            // after this call.
            side.Render();
            read.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            RenderTexture.active = null;
            Assert.Equal(Color.magenta, (Color)(Color32)read.GetPixel(64, 64));
        });
    }

    /// <summary>
    /// The buffer leaves the camera's target for its own texture and comes back, so its effects
    /// must show in rt and not in the window.
    /// </summary>
    [RenderFact]
    public void Command_buffer_targets_clears_and_draws_with_a_property_block()
    {
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var rt = new RenderTexture(64, 64, 16);
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", Color.blue);
            var cb = new CommandBuffer();
            cb.SetRenderTarget(rt);
            cb.ClearRenderTarget(true, true, Color.yellow);
            // The block's blue must win over the material's red for _Color. Arguments 0 and -1
            // choose the first sub-mesh and all shader passes.
            cb.DrawMesh(Primitives.GetMesh(PrimitiveType.Cube), Matrix4x4.Translate(new Vector3(0f, 0f, 3f)), new Material(Shader.Find("Unlit/Color")) { color = Color.red }, 0, -1, block);
            // Hands the target back to the camera, whose opaque drawing comes after this event and
            // would otherwise be aimed at rt.
            cb.SetRenderTarget(BuiltinRenderTextureType.CameraTarget);
            cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, cb);
            var pic = Shot(host);
            // Counts can't be negative, so a sum of 0 means that each of the three colours is
            // missing from the main picture.
            Assert.Equal(0, pic.Count(Picture.Yellow) + pic.Count(Picture.Blue) + pic.Count(Picture.Red));
            RenderTexture.active = rt;
            var read = new Texture2D(64, 64);
            read.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            RenderTexture.active = null;
            // The corner lies outside the cube and shows the clear colour; the centre pixel below
            // shows the cube itself.
            Assert.Equal(Color.yellow, (Color)(Color32)read.GetPixel(2, 2));
            Assert.Equal(Color.blue, (Color)(Color32)read.GetPixel(32, 32));
        });
    }

    [RenderFact]
    public void Sub_meshes_draw_with_their_own_materials()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var mesh = new Mesh
            {
                vertices = [new(-1, -0.5f, 0), new(0, -0.5f, 0), new(-1, 0.5f, 0), new(0, 0.5f, 0), new(1, -0.5f, 0), new(1, 0.5f, 0)],
            };
            // Set before the triangles, because the second SetTriangles call addresses sub-mesh 1.
            mesh.subMeshCount = 2;
            // Vertices 0 to 3 form the left square and 1, 3, 5, 4 the right one, joined along the
            // edge at x = 0. The triangles wind clockwise as the camera sees them, which makes
            // this side the front.
            mesh.SetTriangles([0, 2, 3, 0, 3, 1], 0);
            mesh.SetTriangles([1, 3, 5, 1, 5, 4], 1);
            var so = new SceneObject("two");
            so.transform.position = new Vector3(0f, 0f, 3f);
            so.AddComponent<MeshFilter>().sharedMesh = mesh;
            so.AddComponent<MeshRenderer>().sharedMaterials =
            [
                new Material(Shader.Find("Unlit/Color")) { color = Color.red },
                new Material(Shader.Find("Unlit/Color")) { color = Color.green },
            ];
            var pic = Shot(host);
            // The shared edge falls on the middle column, since mesh and camera are both centred
            // on x = 0. Material 0 may therefore colour just the left half and material 1 just the
            // right; swapped materials would fail both asserts.
            Assert.True(pic.Count(Picture.Red, 0, 0, Width / 2) > 1000 && pic.Count(Picture.Red, Width / 2) == 0);
            Assert.True(pic.Count(Picture.Green, Width / 2) > 1000 && pic.Count(Picture.Green, 0, 0, Width / 2) == 0);
        });
    }
    [RenderFact]
    public void A_camera_drawing_into_the_window_copies_its_finished_picture_from_its_viewport()
    {
        WithHost(host =>
        {
            // the left camera sees a green cube high in its view on blue; the right one only red
            var left = AddCamera(Vector3.zero, Vector3.forward, new Color(0f, 0f, 1f, 1f));
            // Viewport rectangles are fractions of the window: this one takes the left half at
            // full height, the next one the right half.
            left.rect = new Rect(0f, 0f, 0.5f, 1f);
            var right = AddCamera(new Vector3(50f, 0f, 0f), new Vector3(50f, 0f, 1f), new Color(1f, 0f, 0f, 1f));
            right.rect = new Rect(0.5f, 0f, 0.5f, 1f);
            // The higher depth makes the right camera draw after the left one.
            right.depth = 1f;
            AddShape(PrimitiveType.Cube, new Vector3(0f, 0.8f, 4f), Color.green, lit: false);
            var rt = new RenderTexture(40, 60, 0);
            var copy = new CommandBuffer();
            copy.Blit(BuiltinRenderTextureType.CameraTarget, new RenderTargetIdentifier(rt));
            left.AddCommandBuffer(CameraEvent.AfterEverything, copy);
            host.RunFrame();
            host.RunFrame();
            RenderTexture.active = rt;
            var tex = new Texture2D(rt.width, rt.height);
            tex.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            RenderTexture.active = null;
            var px = tex.GetPixels32();
            // Red belongs to the right camera alone, so a single red pixel would mean that the
            // blit took in more of the window than the left viewport.
            Assert.DoesNotContain(px, p => p.r > 200 && p.g < 50);
            // upright: the cube in the top half, blue below it
            Assert.True(((Color32)tex.GetPixel(20, 45)).g > 200, "the cube is missing from the top of the copy");
            // Alpha is forced to 255 because only the colour of the copied background is under
            // test.
            Assert.Equal(new Color32(0, 0, 255, 255), ((Color32)tex.GetPixel(20, 5)) with { a = 255 });
        });
    }
}
