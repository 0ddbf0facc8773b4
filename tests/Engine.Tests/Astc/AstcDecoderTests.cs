/*
 * Checks the engine's ASTC decoder in two ways: against picture fixtures, and against single
 * blocks built bit by bit. Load and Reference read the two halves of a fixture pair, and the Names
 * list drives both the pixel comparison and the test that the fixtures cover the format's
 * features. Block and VoidExtent assemble 128-bit blocks for cases a picture would not show, such
 * as error colours. The remaining tests cover allocation, refused footprints, short data and the
 * row order of a loaded Texture2D.
 */
using NorvexVR.Engine;
using StbImageSharp;

namespace NorvexVR.Tests.Astc;

/// <summary>
/// The decoder against pictures encoded and decoded by the reference encoder (tests/Fixtures/Astc). The
/// reference writes 8-bit output by rounding a half float made from the 16-bit value, where the texture keeps
/// the value's top 8 bits: so our 16-bit values, rounded the reference's way, must match it exactly, and the
/// texture's bytes lie within one of it.
/// </summary>
public class AstcDecoderTests
{
    internal static (int Bw, int Bh, int W, int H, byte[] Blocks) Load(string name)
    {
        // The .astc header is 16 bytes: footprint in bytes 4 and 5, then width and height as
        // 24-bit little-endian numbers from bytes 7 and 10. The rest is the blocks, 16 bytes each.
        var f = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Astc", name + ".astc"));
        return (f[4], f[5], f[7] | f[8] << 8 | f[9] << 16, f[10] | f[11] << 8 | f[12] << 16, f[16..]);
    }

    /// <summary>
    /// Forcing RGBA gives grey pictures four channels too, so the index (y * w + x) * 4 + c holds
    /// for every fixture.
    /// </summary>
    internal static ImageResult Reference(string name) =>
        ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Astc", name + ".png")), ColorComponents.RedGreenBlueAlpha);

    /// <summary>
    /// Each name needs both an .astc and a .png file. A new name joins the comparison and the
    /// coverage test together.
    /// </summary>
    static readonly string[] Names = ["photo_4x4", "photo_6x6", "photo_8x8", "photo_12x12", "odd_5x5", "odd_10x10", "gray_6x6", "quad_4x4", "lum_4x4"];

    public static TheoryData<string> Fixtures => new(Names);

    // 16-bit unorm → half float (mantissa truncated) → ×255 rounded, as the reference tool writes 8-bit files.
    static int ReferenceByte(ushort c)
    {
        float f;
        if (c == 0xFFFF) f = 1f;
        else if (c < 4) f = c / 65536f;
        else
        {
            // A half float holds 11 significant bits, so the bits below those are cleared. For
            // 0x80FF the top bit is 15, the shift is 5, and 0x80E0 remains, which gives 128. Max
            // stops the shift going negative for values under 1024, which pass unchanged.
            int top = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)c);
            int keep = c >> Math.Max(0, top - 10) << Math.Max(0, top - 10);
            f = keep / 65536f;
        }
        return (int)MathF.Round(f * 255f);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Decodes_like_the_reference(string name)
    {
        var (bw, bh, w, h, blocks) = Load(name);
        var refImg = Reference(name);
        Assert.Equal((w, h), (refImg.Width, refImg.Height));
        var dec = new AstcDecoder(bw, bh);
        var wide = new ushort[bw * bh * 4];
        // Blocks per row, rounded up because a partly covered block is still stored whole: 11
        // pixels at 5 per block need (11 + 4) / 5 = 3.
        int bx = (w + bw - 1) / bw;
        int mismatches = 0;
        string first = "";
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Blocks are stored row by row. With 5x5 blocks, three to a row, pixel (7,6) lies
                // in block 1 * 3 + 1 = 4 at byte 64, and its texel starts at (1 * 5 + 2) * 4 = 28.
                // The block is decoded again for each pixel, which keeps the lookup simple.
                dec.DecodeBlock16(blocks.AsSpan((y / bh * bx + x / bw) * 16, 16), wide);
                int t = ((y % bh) * bw + x % bw) * 4;
                for (int c = 0; c < 4; c++)
                    if (ReferenceByte(wide[t + c]) != refImg.Data[(y * w + x) * 4 + c])
                    {
                        // Only the first mismatch is described, the rest are counted, so a broken
                        // decoder still gives a readable message.
                        if (mismatches++ == 0) first = $"({x},{y}) channel {c}: {wide[t + c]:X4} → {ReferenceByte(wide[t + c])}, reference {refImg.Data[(y * w + x) * 4 + c]}";
                    }
            }
        Assert.True(mismatches == 0, $"{name}: {mismatches} channels differ, first {first}");

        var px = new Color32[w * h];
        AstcDecoder.DecodeImage(blocks, w, h, bw, bh, px);
        // DecodeImage writes rows in the order of the data, the same as the reference picture, so
        // one index serves both.
        for (int i = 0; i < w * h; i++)
            for (int c = 0; c < 4; c++)
                Assert.InRange(px[i][c] - refImg.Data[i * 4 + c], -1, 1);
    }

    [Fact]
    public void Fixtures_reach_every_block_feature()
    {
        var partitions = new HashSet<int>();
        bool dual = false, voidExtent = false, weightTrits = false, weightQuints = false, colorTrits = false, colorQuints = false;
        int modes = 0;
        foreach (var name in Names)
        {
            var (bw, bh, _, _, blocks) = Load(name);
            var dec = new AstcDecoder(bw, bh);
            var texels = new Color32[bw * bh];
            for (int i = 0; i < blocks.Length; i += 16)
            {
                dec.DecodeBlock(blocks.AsSpan(i, 16), texels);
                // Last describes the block just decoded, so it must be read before the next
                // DecodeBlock call.
                var b = dec.Last;
                Assert.False(b.Error, $"{name}: block {i / 16} is an error block");
                // A constant-colour block has no partitions, weights or endpoints, so it must not
                // count towards the features below.
                if (b.VoidExtent) { voidExtent = true; continue; }
                partitions.Add(b.Partitions);
                dual |= b.DualPlane;
                // ASTC ranges run 2, 3, 4, 5, 6, 8, 10, 12 levels and so on, cycling through bits,
                // trits and quints. Index 1 (3 levels) and 4 (6 levels) use trits, index 3 (5
                // levels) and 6 (10 levels) use quints. Index 0 is plain bits, hence the extra
                // test for quints.
                weightTrits |= b.WeightRange % 3 == 1;
                weightQuints |= b.WeightRange % 3 == 0 && b.WeightRange > 0;
                colorTrits |= b.ColorRange % 3 == 1;
                colorQuints |= b.ColorRange % 3 == 0 && b.ColorRange > 0;
                modes |= b.EndpointModes;
            }
        }
        Assert.True(voidExtent, "no constant-colour block");
        Assert.True(dual, "no dual-plane block");
        // The set has no order of its own, so it is sorted before the comparison.
        Assert.Equal([1, 2, 3, 4], partitions.Order());
        Assert.True(weightTrits && weightQuints && colorTrits && colorQuints, $"ranges: {weightTrits} {weightQuints} {colorTrits} {colorQuints}");
        // Each bit of modes stands for one endpoint mode, and any one of the four listed is
        // enough.
        Assert.True((modes & (1 << 0 | 1 << 1 | 1 << 4 | 1 << 5)) != 0, $"no luminance endpoints: modes {modes:X}");
        Assert.True((modes & (1 << 8 | 1 << 9 | 1 << 12 | 1 << 13)) != 0, $"no RGB endpoints: modes {modes:X}");
    }

    static byte[] Block(UInt128 bits)
    {
        var b = new byte[16];
        // The lowest byte goes first, so bit n of the number is bit n of the block and the shifts
        // below can be read as block bit positions.
        for (int i = 0; i < 16; i++) b[i] = (byte)(bits >> (8 * i));
        return b;
    }

    // Constant colour block: mode 0x1FC (| 0x200 for HDR), reserved bits 10-11, extent, then RGBA as 16-bit values.
    static UInt128 VoidExtent(bool hdr, ulong extent, ushort r, ushort g, ushort b, ushort a) =>
        (UInt128)(0xDFCUL | (hdr ? 0x200UL : 0) | (extent << 12)) | ((UInt128)(r | (ulong)g << 16 | (ulong)b << 32 | (ulong)a << 48) << 64);

    /// <summary>
    /// The extent is four 13-bit coordinates, and all 52 bits set means that none is given.
    /// </summary>
    const ulong NoExtent = (1UL << 52) - 1;

    /// <summary>
    /// An extent holds the low and high s, then the low and high t, at bits 0, 13, 26 and 39 of the
    /// field. 5 and 9 as the highs with zero lows are valid, while 3 and 3 for s leave an empty
    /// span and give the error colour.
    /// </summary>
    public static TheoryData<string, byte[], Color32> HandMadeBlocks => new()
    {
        { "constant colour, no extent", Block(VoidExtent(false, NoExtent, 0x1234, 0xFF00, 0x00FF, 0x8080)), new Color32(0x12, 0xFF, 0x00, 0x80) },
        { "constant colour with a valid extent", Block(VoidExtent(false, 5UL << 13 | 9UL << 39, 0x4000, 0x4000, 0x4000, 0xFFFF)), new Color32(0x40, 0x40, 0x40, 0xFF) },
        { "constant colour with an empty extent", Block(VoidExtent(false, 3UL | 3UL << 13 | 1UL << 26 | 2UL << 39, 1, 2, 3, 4)), AstcDecoder.ErrorColor },
        { "HDR constant colour", Block(VoidExtent(true, NoExtent, 0x3C00, 0, 0, 0x3C00)), AstcDecoder.ErrorColor },
        { "constant colour with cleared reserved bits", Block(VoidExtent(false, NoExtent, 1, 2, 3, 4) & ~(UInt128)0xC00), AstcDecoder.ErrorColor },
        { "reserved block mode", Block(0), AstcDecoder.ErrorColor },
        // 4x4 grid of 2-bit weights (mode 0x042 → 32 weight bits), one partition, HDR luminance endpoint mode 2.
        { "HDR endpoint mode", Block(0x042 | 2UL << 13), AstcDecoder.ErrorColor },
        // Same grid with LDR luminance (mode 0): endpoints 0..255 bit-replicated, all weights zero → first endpoint.
        { "LDR luminance, zero weights", Block(0x042 | 0UL << 13 | 0xABUL << 17 | 0xCDUL << 25), new Color32(0xAB, 0xAB, 0xAB, 255) },
    };

    [Theory]
    [MemberData(nameof(HandMadeBlocks))]
    public void Hand_made_blocks_decode_to_their_colour(string why, byte[] block, Color32 expected)
    {
        // The 4x4 weight grid is stretched over 6x6 texels, but with equal weights every texel
        // must get the same colour.
        var texels = new Color32[36];
        new AstcDecoder(6, 6).DecodeBlock(block, texels);
        Assert.All(texels, t => Assert.True(t.Equals(expected), $"{why}: {t} instead of {expected}"));
    }

    // One partition of the given endpoint mode with two 8-bit values; the 2-bit weights all zero or all three (= 64).
    [Theory]
    [InlineData(0, 0x10, 0xF0, 0x10, 0xF0)]
    [InlineData(1, 0x80, 0x45, 0x60, 0x65)] // base (0x80 >> 2) | (0x45 & 0xC0), offset 0x45 & 0x3F
    [InlineData(1, 0xFC, 0xFF, 0xFF, 0xFF)] // the offset saturates
    public void Weights_pick_between_the_endpoints(int mode, int v0, int v1, int first, int second)
    {
        // Bits 11 and 12 stay zero, which means one partition. The endpoint mode sits at bit 13
        // and the two values at bits 17 and 25.
        UInt128 bits = 0x042 | (ulong)mode << 13 | (ulong)v0 << 17 | (ulong)v1 << 25;
        var texels = new Color32[16];
        var dec = new AstcDecoder(4, 4);
        dec.DecodeBlock(Block(bits), texels);
        Assert.All(texels, t => Assert.Equal(new Color32((byte)first, (byte)first, (byte)first, 255), t));
        // Weights are stored from the top of the block downwards, so sixteen 2-bit weights fill
        // the top 32 bits. Minus binds tighter than the shift, so this sets bits 96 to 127.
        dec.DecodeBlock(Block(bits | ((UInt128)1 << 32) - 1 << 96), texels);
        Assert.All(texels, t => Assert.Equal(new Color32((byte)second, (byte)second, (byte)second, 255), t));
    }

    [Fact]
    public void Decoding_a_block_allocates_nothing()
    {
        var (bw, bh, _, _, blocks) = Load("photo_6x6");
        var dec = new AstcDecoder(bw, bh);
        var texels = new Color32[bw * bh];
        // One decode before the measurement keeps one-time start-up allocations out of the count.
        dec.DecodeBlock(blocks.AsSpan(0, 16), texels);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < blocks.Length; i += 16) dec.DecodeBlock(blocks.AsSpan(i, 16), texels);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// 8x4 is refused although 8 and 4 each occur in legal footprints: the pair is what counts.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(8, 4)]
    [InlineData(3, 3)]
    public void Only_legal_footprints_make_a_decoder(int bw, int bh) =>
        Assert.Throws<ArgumentException>(() => new AstcDecoder(bw, bh));

    [Fact]
    public void Short_data_is_refused()
    {
        var (bw, bh, w, h, blocks) = Load("odd_5x5");
        // One byte short of 40 blocks of 16 bytes is enough to be refused.
        var ex = Assert.Throws<ArgumentException>(() => AstcDecoder.DecodeImage(blocks.AsSpan(0, blocks.Length - 1), w, h, bw, bh, new Color32[w * h]));
        Assert.Contains("needs 640 bytes", ex.Message);
    }

    [Fact]
    public void An_astc_texture_loads_as_rgba_with_its_first_row_at_the_bottom()
    {
        var (_, _, w, h, blocks) = Load("odd_5x5");
        var tex = new Texture2D(w, h, TextureFormat.ASTC_5x5, false);
        tex.LoadRawTextureData(blocks);
        tex.Apply();
        var refImg = Reference("odd_5x5");
        Assert.Equal(TextureFormat.ASTC_5x5, tex.format);
        var px = tex.GetPixels32();
        // The first data row (the reference's top row) is texture row 0.
        for (int x = 0; x < w; x++)
            Assert.InRange(Math.Abs(px[x].r - refImg.Data[x * 4]), 0, 1);
        // Dropping just the last block must be refused by the texture as well.
        Assert.Throws<ArgumentException>(() => tex.LoadRawTextureData(blocks[..^16]));
        EngineObject.DestroyImmediate(tex);
    }
}
