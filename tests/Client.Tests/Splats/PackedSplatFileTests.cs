/*
 * Checks BINFileReader, which decodes the packed binary splat format, against files built in
 * memory by SplatTestFiles. Such a file names a point kind, a point count and a chunk count; each
 * chunk holds the value ranges over which the quantised fields of 256 points are spread. Most
 * tests build a file with Packed, run it through Decode and compare records, bounds, order and
 * progress. The others call the bit-field decoders directly or check that false counts are
 * refused.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using static NorvexVR.Tests.Splats.SplatTestFiles;

namespace NorvexVR.Tests.Splats;

public class PackedSplatFileTests
{
    /// <summary>
    /// 2²¹ − 1, the highest value of one position field; it decodes to exactly the maximum of the
    /// chunk's range.
    /// </summary>
    const ulong Max21 = 2097151;

    static Chunk PositionChunk(float[] min, float[] max) => Chunk.Unit with { MinPos = min, MaxPos = max };

    /// <summary>
    /// Only the position is set; the other fields are zero and take the lowest value of their
    /// range.
    /// </summary>
    static MiddlePoint Middle(ulong pos) => new(pos, new ushort[15], 0, 0, 0);

    /// <summary>
    /// Progress starts at −1, a value no expected result has, so a decoder that leaves it untouched
    /// is noticed.
    /// </summary>
    static GSTRenderer.SplatData[] Decode(byte[] file, out int count, out Vector3 min, out Vector3 max, out uint[] order, out float progress)
    {
        progress = -1f;
        BINFileReader.ReadFileBytes(file, out count, out GSTRenderer.SplatData[] splats, out min, out max, out order, ref progress);
        return splats;
    }

    static GSTRenderer.SplatData DecodeOne(byte[] file) => Decode(file, out _, out _, out _, out _, out _)[0];

    /// <summary>
    /// Divides in double and rounds to float once. The comparisons are exact, so the expected value
    /// has to be rounded in the same way as the decoded one.
    /// </summary>
    static float Fraction(ulong bits, double max) => (float)(bits / max);

    static Vector3[] Triples(GSTRenderer.SplatSHData sh) =>
        [sh.sh1, sh.sh2, sh.sh3, sh.sh4, sh.sh5, sh.sh6, sh.sh7, sh.sh8, sh.sh9, sh.sh10, sh.sh11, sh.sh12, sh.sh13, sh.sh14, sh.sh15];

    [Fact]
    public void MiddlePositionsDequantiseOverTheChunk()
    {
        Vector3 Position(float[] min, float[] max, ulong fields) =>
            DecodeOne(Packed(2, 1, 1, [PositionChunk(min, max)], [Middle(fields)])).position;

        // The decoder mirrors the Y axis: a field at its maximum over 0…4 gives −4.
        Assert.Equal(new Vector3(2f, -4f, 6f), Position([0, 0, 0], [2, 4, 6], Pack21(Max21, Max21, Max21)));
        Assert.Equal(new Vector3(1f, -2f, 3f), Position([1, 2, 3], [2, 4, 6], 0));
        // Half way: min + (max − min) × 1048575 / 2097151 per axis.
        Vector3 half = Position([0, 2, -1], [2, 4, 1], Pack21(1048575, 1048575, 1048575));
        float f = Fraction(1048575, 2097151.0);
        Assert.Equal(new Vector3(2f * f, -(2f + 2f * f), -1f + 2f * f), half);
    }

    /// <summary>
    /// x is the low five bits (31), y the next six (2016 = 63 &lt;&lt; 5) and z the top five (63488
    /// = 31 &lt;&lt; 11), each divided by its own maximum.
    /// </summary>
    [Theory]
    [InlineData(65535, 1f, 1f, 1f)]
    [InlineData(31, 1f, 0f, 0f)]
    [InlineData(2016, 0f, 1f, 0f)]
    [InlineData(63488, 0f, 0f, 1f)]
    public void Decode565(int bits, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), BINFileReader.DecodePacked_5_6_5((ushort)bits));

    /// <summary>
    /// x is bits 0–10, y bits 11–20 and z bits 21–31.
    /// </summary>
    [Theory]
    [InlineData(2047u, 1f, 0f, 0f)]
    [InlineData(0xFFE00000u, 0f, 0f, 1f)]
    [InlineData(0x001FF800u, 0f, 1f, 0f)]
    [InlineData(0xFFFFFFFFu, 1f, 1f, 1f)]
    public void Decode111011(uint bits, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), BINFileReader.DecodePacked_11_10_11(bits));

    [Fact]
    public void WiderDecodersSplitTheirFieldsFromTheLowestBit()
    {
        // Three fields of 21 bits use bits 0–62; bit 63 is set here and must not change z.
        Assert.Equal(new Vector3(1f, 0f, 1f), BINFileReader.DecodePacked_21_21_21(Pack21(Max21, 0, Max21) | 1ul << 63));
        Assert.Equal(new Vector4(1f, 0f, Fraction(0x8000, 65535.0), 1f), BINFileReader.DecodePacked_16_16_16_16(0xFFFF_8000_0000_FFFFul));
        Assert.Equal(new Vector4(1f, 0f, 128f / 255f, 1f), BINFileReader.DecodePacked_8_8_8_8(0xFF80_00FFu));
        // The top two bits are 01, one of three steps, hence 1/3 for w.
        Assert.Equal(new Vector4(1f, 0f, 1f, 1f / 3f), BINFileReader.DecodePacked_10_10_10_2(0x7FF0_03FFu));
    }

    [Fact]
    public void MiddlePointDecodesEveryAttribute()
    {
        // The minima come first, then the maxima, each in the order position, SH, scale, rotation,
        // colour with opacity. SH and scale run over −1…1 here, rotation over 0…1 and colour over
        // 0…2.
        var chunk = new Chunk([0, 0, 0], [-1, -1, -1], [-1, -1, -1], [0, 0, 0, 0], [0, 0, 0, 0],
            [1, 1, 1], [1, 1, 1], [1, 1, 1], [1, 1, 1, 1], [2, 2, 2, 2]);
        // Red, green and blue get k, 2k and 31 − k, so swapped channels or a shifted index show
        // up.
        ushort[] sh = Enumerable.Range(0, 15).Select(k => (ushort)(k | (2 * k) << 5 | (31 - k) << 11)).ToArray();
        // Scale fields at their maxima; rotation stored w first as (1, 0, 0, 0); colour (0, 2, 2) with opacity 0.
        var point = new MiddlePoint(0, sh, 0xFFFFFFFFu, 0x0000_00FFu, 0x00FF_FF00u);
        GSTRenderer.SplatData s = DecodeOne(Packed(2, 1, 1, [chunk], [point]));

        Assert.Equal(new Vector3(MathF.E, MathF.E, MathF.E), s.scale);
        Assert.Equal((0f, 0f, 0f, 1f), (s.rot.x, s.rot.y, s.rot.z, s.rot.w));
        // Red is 0 and gives 0.5, green and blue are 2 and give 0.5 + 0.2820948 × 2; opacity 0
        // goes through the sigmoid and gives 0.5.
        Assert.Equal(0.5f, s.color.r);
        Assert.Equal(1.0641896f, s.color.g, 6);
        Assert.Equal(1.0641896f, s.color.b, 6);
        Assert.Equal(0.5f, s.color.a);
        Vector3[] triples = Triples(s.sh);
        for (int k = 0; k < 15; k++)
            Assert.Equal(new Vector3(-1f + 2f * Fraction((ulong)k, 31.0), -1f + 2f * Fraction((ulong)(2 * k), 63.0), -1f + 2f * Fraction((ulong)(31 - k), 31.0)), triples[k]);
    }

    [Fact]
    public void HighPointKeepsPlainPositionsAndMirrorsTheRotation()
    {
        // The position range is 9…9, so a position wrongly spread over the chunk would read 9
        // instead of the point's own value.
        var chunk = new Chunk([9, 9, 9], [0, 0, 0], [0, 0, 0], [-1, -1, -1, -1], [0, 0, 0, 0],
            [9, 9, 9], [4, 4, 4], [2, 2, 2], [1, 1, 1, 1], [1, 1, 1, 1]);
        // The fields are 11, 10 and 11 bits wide: k × 100 stays below 2047, k below 1023, and the
        // third is full, which gives the maximum of 4.
        uint[] sh = Enumerable.Range(0, 15).Select(k => (uint)(k * 100) | (uint)k << 11 | 2047u << 21).ToArray();
        // Rotation (w, x, y, z) = (0.6, 0.8, 0, 0) over −1…1: each field (v + 1) / 2 × 65535.
        ulong Field(float v) => (ulong)Math.Round((v + 1) / 2 * 65535);
        ulong rot = Field(0.6f) | Field(0.8f) << 16 | Field(0f) << 32 | Field(0f) << 48;
        var point = new HighPoint(1f, 2f, 3f, sh, Pack21(0, Max21, 0), rot, 0xFF00_0000u);
        GSTRenderer.SplatData s = DecodeOne(Packed(1, 1, 1, [chunk], [point]));

        Assert.Equal(new Vector3(1f, -2f, 3f), s.position);
        Assert.Equal(new Vector3(1f, MathF.Exp(2f), 1f), s.scale);
        // Mirroring Y turns the stored x of 0.8 into −0.8. The 16-bit steps allow only three
        // decimals here, but the decoded quaternion must still have length 1 to five.
        Assert.Equal(-0.8f, s.rot.x, 3);
        Assert.Equal(0f, s.rot.y, 3);
        Assert.Equal(0f, s.rot.z, 3);
        Assert.Equal(0.6f, s.rot.w, 3);
        Assert.Equal(1f, s.rot.x * s.rot.x + s.rot.y * s.rot.y + s.rot.z * s.rot.z + s.rot.w * s.rot.w, 5);
        Assert.Equal(GaussianUtils.Sigmoid(1f), s.color.a);
        Vector3[] triples = Triples(s.sh);
        for (int k = 0; k < 15; k++)
            Assert.Equal(new Vector3(4f * Fraction((ulong)(k * 100), 2047.0), 4f * Fraction((ulong)k, 1023.0), 4f), triples[k]);
    }

    [Theory]
    [InlineData(2ul, 300)]
    [InlineData(1ul, 256)]
    public void ChunksCoverTwoHundredFiftySixPointsEach(ulong chunkCount, int decoded)
    {
        // With both chunks all 300 points decode. With only the first, points 256–299 have no
        // range to decode over, so their records and order entries stay zero.
        Chunk[] chunks = [PositionChunk([0, 0, 0], [1, 1, 1]), PositionChunk([10, 10, 10], [11, 11, 11])];
        byte[] file = Packed(2, 300, chunkCount, chunks[..(int)chunkCount], Enumerable.Range(0, 300).Select(_ => Middle(Pack21(Max21, Max21, Max21))));
        GSTRenderer.SplatData[] splats = Decode(file, out int count, out Vector3 min, out Vector3 max, out uint[] order, out float progress);

        Assert.Equal(300, count);
        Assert.Equal(300, splats.Length);
        Assert.Equal(new Vector3(1f, -1f, 1f), splats[255].position);
        for (int i = 256; i < 300; i++)
        {
            Assert.Equal(i < decoded ? new Vector3(11f, -11f, 11f) : Vector3.zero, splats[i].position);
            Assert.Equal(i < decoded ? (uint)i : 0u, order[i]);
        }
        // Progress is left at the last decoded index over the count: 299 / 300 with two chunks,
        // 255 / 300 with one.
        Assert.Equal((decoded - 1) / 300f, progress);
        // The bounds take in the origin, so x runs from 0 to 11 although no point lies below 1. Y
        // is mirrored and runs from −11 to 0.
        Assert.Equal(new Vector3(0f, decoded > 256 ? -11f : -1f, 0f), min);
        Assert.Equal(new Vector3(decoded > 256 ? 11f : 1f, 0f, decoded > 256 ? 11f : 1f), max);
    }

    [Fact]
    public void AnEmptyFileGivesNoSplats()
    {
        GSTRenderer.SplatData[] splats = Decode([], out int count, out Vector3 min, out Vector3 max, out uint[] order, out float progress);
        Assert.Equal(0, count);
        Assert.Empty(splats);
        Assert.Empty(order);
        Assert.Equal((Vector3.zero, Vector3.zero, 0f), (min, max, progress));
    }

    [Fact]
    public void AnUnknownPointKindGivesZeroRecords()
    {
        // The count of 5 is still taken and sizes both arrays, but no record of kind 3 is decoded.
        byte[] file = Packed(3, 5, 1, [PositionChunk([1, 1, 1], [2, 2, 2])], []);
        GSTRenderer.SplatData[] splats = Decode(file, out int count, out _, out _, out uint[] order, out _);
        Assert.Equal(5, count);
        Assert.All(splats, s => Assert.Equal(default, s));
        Assert.All(order, i => Assert.Equal(0u, i));
    }

    [Fact]
    public void AShortTailDecodesAsZeroFields()
    {
        byte[] file = Packed(2, 10, 1, [PositionChunk([1, 2, 3], [4, 5, 6])], Enumerable.Range(0, 3).Select(_ => Middle(Pack21(Max21, Max21, Max21))));
        // A middle point takes 50 bytes (8 position, 30 SH, 12 for scale, rotation and colour), so
        // the cut removes the last of three records. Points 2–9 then read zero fields, which give
        // the chunk's minimum with Y mirrored, and they still get their order entries.
        GSTRenderer.SplatData[] splats = Decode(file[..^50], out int count, out _, out _, out uint[] order, out _);
        Assert.Equal(10, count);
        Assert.Equal(new Vector3(4f, -5f, 6f), splats[1].position);
        Assert.Equal(new Vector3(1f, -2f, 3f), splats[2].position);
        Assert.Equal(new Vector3(1f, -2f, 3f), splats[9].position);
        Assert.Equal(9u, order[9]);
    }

    /// <summary>
    /// The large counts just pass 2³¹ − 1 bytes: 42 949 673 middle points × 50 = 2 147 483 650, 23
    /// 342 214 high points × 92 = 2 147 483 688, and 15 790 321 chunks × 136 = 2 147 483 656. The
    /// last three rows stay below that but claim far more than the file holds.
    /// </summary>
    [Theory]
    [InlineData(2, 1ul << 31, 0ul)]
    [InlineData(2, 42_949_673ul, 0ul)]
    [InlineData(1, 23_342_214ul, 0ul)]
    [InlineData(2, 0ul, 15_790_321ul)]
    [InlineData(2, 0ul, ulong.MaxValue)]
    [InlineData(2, 1_000_000ul, 1ul)]
    [InlineData(3, 1_000_000ul, 1ul)]
    [InlineData(2, 300ul, 1_000_000ul)]
    public void CountsBeyondTheLimitsOrTheDataAreRefusedBeforeAllocating(byte kind, ulong vertices, ulong chunks)
    {
        byte[] file = Packed(kind, vertices, chunks, [Chunk.Unit], Enumerable.Range(0, 10).Select(_ => Middle(0)));
        // This counter covers the current thread only, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => Decode(file, out _, out _, out _, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 100_000);
    }

    [Fact]
    public void GeneratedMiddleCloudDecodesToItsPositions()
    {
        var random = new Random(21);
        const int n = 1000;
        // Rounds up: 1255 / 256 gives 4 chunks, the last with 232 points.
        int chunkCount = (n + 255) / 256;
        // The ranges differ from chunk to chunk, so a point decoded over the wrong chunk gives a
        // wrong position.
        var chunks = Enumerable.Range(0, chunkCount).Select(c => PositionChunk([-c, -2f * c, 0f], [c + 1f, 3f, 5f + c])).ToArray();
        ulong[][] fields = Enumerable.Range(0, n).Select(_ => new[] { (ulong)random.Next(2097152), (ulong)random.Next(2097152), (ulong)random.Next(2097152) }).ToArray();
        byte[] file = Packed(2, n, (ulong)chunkCount, chunks, fields.Select(f => Middle(Pack21(f[0], f[1], f[2]))));

        GSTRenderer.SplatData[] splats = Decode(file, out int count, out _, out _, out uint[] order, out _);
        Assert.Equal(n, count);
        for (int i = 0; i < n; i++)
        {
            Chunk c = chunks[i / 256];
            // The comparison is exact, so the order of these operations matters; another order
            // could round differently.
            float Axis(int a) => c.MinPos[a] + (c.MaxPos[a] - c.MinPos[a]) * Fraction(fields[i][a], 2097151.0);
            Assert.Equal(new Vector3(Axis(0), -Axis(1), Axis(2)), splats[i].position);
            Assert.Equal((uint)i, order[i]);
        }
    }

    /// <summary>
    /// 59 floats of 4 bytes: position 3, scale 3, rotation 4, colour 4 and SH 45.
    /// </summary>
    [Fact]
    public void RecordIs236Bytes() =>
        Assert.Equal(236, System.Runtime.CompilerServices.Unsafe.SizeOf<GSTRenderer.SplatData>());

    [Fact]
    public void TypeSizesAndMin()
    {
        Assert.Equal(1, BINFileReader.TypeToSize(BINFileReader.ElementType.UChar));
        Assert.Equal(8, BINFileReader.TypeToSize(BINFileReader.ElementType.Double));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BINFileReader.TypeToSize((BINFileReader.ElementType)4));
        Assert.Equal("t", e.ParamName);
        Assert.Equal((BINFileReader.ElementType)4, e.ActualValue);
        Assert.Equal(-3, BINFileReader.MIN(-3, 2));
    }
}
