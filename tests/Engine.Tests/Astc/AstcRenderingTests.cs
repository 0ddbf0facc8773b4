/*
 * Draws an ASTC texture through the renderer and checks which way up it appears. Four
 * constant-colour blocks make an 8x8 texture, which is put on a quad in front of the camera, and
 * the screenshot is sampled once in each quadrant.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Astc;

public class AstcRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    // A 4x4 constant-colour block of 8-bit RGBA.
    static void Constant(byte[] data, int at, byte r, byte g, byte b)
    {
        // The low half marks a constant-colour block with all extent bits set, meaning no extent.
        ulong lo = 0xDFCUL | ((1UL << 52) - 1) << 12;
        // Multiplying by 257 widens 8 bits to 16 exactly: 255 becomes 0xFFFF.
        ulong hi = r * 257UL | g * 257UL << 16 | b * 257UL << 32 | 0xFFFFUL << 48;
        BitConverter.TryWriteBytes(data.AsSpan(at), lo);
        BitConverter.TryWriteBytes(data.AsSpan(at + 8), hi);
    }

    [RenderFact]
    public void An_astc_texture_draws_with_its_first_block_row_at_the_bottom()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var data = new byte[4 * 16];
            Constant(data, 0, 255, 0, 0);
            Constant(data, 16, 0, 255, 0);
            Constant(data, 32, 0, 0, 255);
            Constant(data, 48, 255, 255, 255);
            var tex = new Texture2D(8, 8, TextureFormat.ASTC_4x4, false) { filterMode = FilterMode.Point };
            tex.LoadRawTextureData(data);
            tex.Apply();
            var quad = AddShape(PrimitiveType.Quad, new Vector3(0f, 0f, 1f), Color.white, lit: false);
            quad.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = tex;
            var shot = Shot(host, 3);
            int cx = Width / 2, cy = Height / 2;
            // Picture rows count from the top: the lower half shows the first block row.
            Assert.Equal(400, shot.Count(Picture.Red, cx - 50, cy + 30, cx - 30, cy + 50));
            Assert.Equal(400, shot.Count(Picture.Green, cx + 30, cy + 30, cx + 50, cy + 50));
            Assert.Equal(400, shot.Count(Picture.Blue, cx - 50, cy - 50, cx - 30, cy - 30));
            Assert.Equal(400, shot.Count(Picture.White, cx + 30, cy - 50, cx + 50, cy - 30));
        });
    }
}
