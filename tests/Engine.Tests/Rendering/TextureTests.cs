/*
 * Checks the pixel store of Texture2D without drawing anything: PNG and JPG encoding and loading,
 * access at and beyond the borders, and the test for full opacity. Pattern supplies a small
 * picture whose corners all differ, so flipped, swapped or shifted pixels show up. Pixel (0, 0) is
 * the bottom left one throughout.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Width and height differ so that mixing them up is noticed. The middle column is left
    /// unwritten, and the half-transparent corner carries alpha through the round trip.
    /// </summary>
    static Texture2D Pattern(TextureFormat format)
    {
        var t = new Texture2D(3, 2, format, false);
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(2, 0, Color.green);
        t.SetPixel(0, 1, Color.blue);
        t.SetPixel(2, 1, new Color(1f, 1f, 1f, 0.5f));
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGBAHalf)]
    public void Png_round_trip_keeps_pixels_and_bottom_left_origin(TextureFormat format)
    {
        var png = Pattern(format).EncodeToPNG();
        var img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // PNG rows run from the top: pixel (0, 0) is the first pixel of the last row.
        Assert.Equal((255, 0, 0), (img.Data[3 * 4], img.Data[3 * 4 + 1], img.Data[3 * 4 + 2]));
        Assert.Equal((0, 0, 255), (img.Data[0], img.Data[1], img.Data[2]));

        // Starts at 1 × 1 to show that loading takes its size from the picture.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(Color.red, back.GetPixel(0, 0));
        Assert.Equal(Color.green, back.GetPixel(2, 0));
        Assert.Equal(Color.blue, back.GetPixel(0, 1));
        // 0.5 × 255 = 127.5, which rounds up to 128.
        Assert.Equal(128, ((Color32)back.GetPixel(2, 1)).a);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 8, 6, 0, 0, 0 })]
    public void LoadImage_refuses_what_is_not_a_sane_picture(byte[] data)
    {
        // A refused load must leave the texture as it was, so size and first pixel are compared
        // with the pattern afterwards.
        var t = Pattern(TextureFormat.RGBA32);
        Assert.False(t.LoadImage(data));
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(Color.red, t.GetPixel(0, 0));
    }

    [Fact]
    public void Jpg_encodes_and_decodes_close_to_the_original()
    {
        var t = new Texture2D(16, 16);
        t.SetPixels(Enumerable.Repeat(new Color(0.8f, 0.2f, 0.1f), 256).ToArray());
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToJPG(90)));
        var c = back.GetPixel(8, 8);
        // JPG is lossy; 0.05 allows about 13 of 255 steps per channel.
        Assert.True(Math.Abs(c.r - 0.8f) < 0.05f && Math.Abs(c.g - 0.2f) < 0.05f && Math.Abs(c.b - 0.1f) < 0.05f, c.ToString());
    }

    [Fact]
    public void Pixel_access_clamps_reads_ignores_outside_writes_and_checks_blocks()
    {
        var t = Pattern(TextureFormat.RGBA32);
        t.SetPixel(5, 5, Color.yellow);
        // Reads clamp to the 3 × 2 area: (-3, -3) becomes (0, 0) and (9, 0) becomes (2, 0).
        Assert.Equal(Color.red, t.GetPixel(-3, -3));
        Assert.Equal(Color.green, t.GetPixel(9, 0));
        // The array length fits 3 × 1, but columns 1 to 3 overrun a width of 3. The next call
        // fails on length instead, 5 colours for 6 pixels.
        Assert.Throws<ArgumentException>(() => t.SetPixels(1, 0, 3, 1, new Color[3]));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[5]));
        Assert.Equal([Color.red, Color.clear], t.GetPixels(0, 0, 2, 1));
        var rgb = new Texture2D(1, 1, TextureFormat.RGB24, false);
        rgb.SetPixel(0, 0, new Color(1f, 0f, 0f, 0.2f));
        // A format without alpha reads back as fully opaque, whatever alpha was written.
        Assert.Equal(1f, rgb.GetPixel(0, 0).a);
        t.Apply(false, makeNoLongerReadable: true);
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
    }
    [Fact]
    public void A_texture_counts_as_opaque_only_while_every_applied_pixel_has_full_alpha()
    {
        // 37 × 5 = 185 pixels is an odd number, so a scan by vectors of two, four or more leaves a
        // remainder.
        var t = new Texture2D(37, 5);
        var px = new Color32[37 * 5];
        Array.Fill(px, new Color32(10, 20, 30, 255));
        t.SetPixels32(px);
        t.Apply();
        Assert.True(t.AllOpaque);
        // the last pixel, past the vector width, and one in the middle
        foreach (int at in new[] { px.Length - 1, 70 })
        {
            px[at].a = 254;
            t.SetPixels32(px);
            t.Apply();
            Assert.False(t.AllOpaque);
            px[at].a = 255;
        }
        Assert.True(new Texture2D(3, 3, TextureFormat.RGB24, false).AllOpaque);
        Assert.False(new Texture2D(3, 3, TextureFormat.RGBAFloat, false).AllOpaque);
        // applied again and again, it stops being scanned and keeps blending
        for (int i = 0; i < 10; i++)
        {
            t.SetPixels32(px);
            t.Apply();
            _ = t.AllOpaque;
        }
        // The array is fully opaque again after the loop above, so false can't come from its
        // pixels.
        Assert.False(t.AllOpaque);
    }
}
