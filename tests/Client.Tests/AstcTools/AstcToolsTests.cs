/*
 * Checks how SdkTools.ASTCByteToTexture reads .astc data: which format the footprint bytes select,
 * which input gives null or throws, and whether decoded pixels match a reference PNG. Synthetic
 * input comes from Header, which writes a 16-byte header before zeroed blocks, with Blocks
 * supplying the byte count for the format cases; the magic and pixel tests read fixture files.
 * Where the log is part of the expectation, LogCapture is opened before the call under test.
 */
using NorvexVR.Engine;
using StbImageSharp;
using SdkTools = QuenbySDK.Tools;

namespace NorvexVR.Tests.AstcTools;

public sealed class AstcToolsTests : EngineTest
{
    static byte[] Fixture(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Astc", file));

    static byte[] Header(int bw, int bh, int width, int height, int blockBytes)
    {
        var b = new byte[16 + blockBytes];
        b[0] = 0x13; b[1] = 0xAB; b[2] = 0xA1; b[3] = 0x5C;
        b[4] = (byte)bw; b[5] = (byte)bh; b[6] = 1;
        // Sizes are 24-bit little-endian: 1024 is stored as 0, 4, 0.
        b[7] = (byte)width; b[8] = (byte)(width >> 8); b[9] = (byte)(width >> 16);
        b[10] = (byte)height; b[11] = (byte)(height >> 8); b[12] = (byte)(height >> 16);
        b[13] = 1;
        return b;
    }

    /// <summary>
    /// Partial blocks count as whole ones, and a block takes 16 bytes whatever its footprint: 20x10
    /// at 6x6 gives 4 * 2 * 16 = 128.
    /// </summary>
    static int Blocks(int w, int h, int bw, int bh) => (w + bw - 1) / bw * ((h + bh - 1) / bh) * 16;

    /// <summary>
    /// The last column is the expected error, null for none. A width byte of 8 selects 8x8 silently
    /// with heights 5 and 12, while 5x8 and 6x5 fall back to 8x8 with an error.
    /// </summary>
    public static TheoryData<int, int, int, int, TextureFormat, string?> Footprints => new()
    {
        { 4, 4, 20, 10, TextureFormat.ASTC_4x4, null },
        { 5, 5, 20, 10, TextureFormat.ASTC_5x5, null },
        { 6, 6, 1024, 512, TextureFormat.ASTC_6x6, null },
        { 10, 10, 20, 10, TextureFormat.ASTC_10x10, null },
        { 12, 12, 20, 10, TextureFormat.ASTC_12x12, null },
        { 8, 8, 20, 10, TextureFormat.ASTC_8x8, null },
        { 8, 5, 20, 10, TextureFormat.ASTC_8x8, null },
        { 8, 12, 20, 10, TextureFormat.ASTC_8x8, null },
        { 5, 8, 20, 10, TextureFormat.ASTC_8x8, "unknown astc format: 5x8" },
        { 6, 5, 20, 10, TextureFormat.ASTC_8x8, "unknown astc format: 6x5" },
        { 0, 0, 20, 10, TextureFormat.ASTC_8x8, "unknown astc format: 0x0" },
        { 200, 7, 20, 10, TextureFormat.ASTC_8x8, "unknown astc format: 200x7" },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void Block_bytes_choose_the_format(int bw, int bh, int w, int h, TextureFormat format, string? logged)
    {
        // The data is sized by the expected format, not by the header's footprint: 8x12 read as
        // 8x8 needs 3 * 2 * 16 = 96 bytes, where real 8x12 blocks would take 48. It also avoids
        // dividing by zero for 0x0.
        format.TryGetAstcBlock(out int fw, out int fh);
        using var log = new LogCapture();
        var tex = SdkTools.ASTCByteToTexture(Header(bw, bh, w, h, Blocks(w, h, fw, fh)));
        Assert.NotNull(tex);
        Assert.Equal((w, h, format), (tex.width, tex.height, tex.format));
        Assert.Equal(logged is null ? [] : [logged], log.Texts(LogType.Error));
        Assert.Empty(log.Texts(LogType.Warning));
        EngineObject.DestroyImmediate(tex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_wrong_magic_gives_no_texture_quietly(int at)
    {
        var bytes = Fixture("photo_6x6.astc");
        // Flipping one bit spoils just this magic byte in an otherwise valid file, so each of the
        // four bytes is shown to be checked.
        bytes[at] ^= 0x01;
        using var log = new LogCapture();
        Assert.Null(SdkTools.ASTCByteToTexture(bytes));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_or_headless_array_is_an_error()
    {
        Assert.Throws<ArgumentNullException>(() => SdkTools.ASTCByteToTexture(null!));
        Assert.Throws<ArgumentException>(() => SdkTools.ASTCByteToTexture([]));
        // One byte short of a full header.
        Assert.Throws<ArgumentException>(() => SdkTools.ASTCByteToTexture(Header(6, 6, 6, 6, 0)[..15]));
        // Exactly the header with no blocks, and a size the blocks do not cover.
        Assert.Throws<ArgumentException>(() => SdkTools.ASTCByteToTexture(Header(6, 6, 6, 6, 0)));
        // The largest size 24 bits can hold, with a single block behind it. The bytes needed far
        // exceed a 32-bit int, so a wrapped product must not let it pass.
        var ex = Assert.Throws<ArgumentException>(() => SdkTools.ASTCByteToTexture(Header(6, 6, 0xFFFFFF, 0xFFFFFF, 16)));
        Assert.Contains("16777215x16777215", ex.Message);
        // A zero width is refused even though a block is present.
        Assert.Throws<ArgumentException>(() => SdkTools.ASTCByteToTexture(Header(4, 4, 0, 4, 16)));
    }

    [Theory]
    [InlineData("photo_6x6")]
    [InlineData("odd_5x5")]
    public void A_decoded_file_has_the_pictures_pixels(string name)
    {
        var tex = SdkTools.ASTCByteToTexture(Fixture(name + ".astc"))!;
        // Four channels are forced, so the index below holds for a PNG without alpha too.
        var img = ImageResult.FromMemory(Fixture(name + ".png"), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((img.Width, img.Height), (tex.width, tex.height));
        // Texture row y holds data row y, the reference's row y from the top; one step apart at most (rounding).
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                var c = (Color32)tex.GetPixel(x, y);
                int i = (y * img.Width + x) * 4;
                for (int k = 0; k < 4; k++)
                    Assert.True(Math.Abs(c[k] - img.Data[i + k]) <= 1, $"({x},{y}) channel {k}: {c[k]} vs {img.Data[i + k]}");
            }
        EngineObject.DestroyImmediate(tex);
    }

    [Fact]
    public void An_unknown_footprint_reads_the_same_data_as_8x8()
    {
        var bytes = Fixture("photo_8x8.astc");
        var proper = SdkTools.ASTCByteToTexture(bytes)!;
        // Only the footprint bytes change, after the proper texture was made from the same array;
        // the blocks remain 8x8 data, so equal pixels prove the fallback.
        bytes[4] = 9; bytes[5] = 9;
        using var log = new LogCapture();
        var odd = SdkTools.ASTCByteToTexture(bytes)!;
        Assert.Equal(["unknown astc format: 9x9"], log.Texts(LogType.Error));
        Assert.Equal(TextureFormat.ASTC_8x8, odd.format);
        Assert.Equal(proper.GetPixels32(), odd.GetPixels32());
        // The picture is not flat: its corners differ.
        Assert.NotEqual(proper.GetPixel(0, 0), proper.GetPixel(proper.width - 1, proper.height - 1));
        EngineObject.DestroyImmediate(proper);
        EngineObject.DestroyImmediate(odd);
    }
}
