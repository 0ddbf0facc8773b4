/*
 * Checks how raw splat bytes become renderer records: their count, values and bounds. Each test
 * builds its own file with Raw, by hand or from a seeded generator, runs it through RawSplatFile
 * and compares floats exactly, without a tolerance. The conventions held here are 32 bytes a
 * record, y negated, rotation bytes centred on 128, colour bytes divided by 255, and bounds that
 * include the origin.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using static NorvexVR.Tests.Splats.SplatTestFiles;

namespace NorvexVR.Tests.Splats;

public class RawSplatFileTests
{
    static RawSplat Plain => new(0, 0, 0, 1, 1, 1, 255, 255, 255, 255, 128, 128, 128, 128);

    /// <summary>
    /// The count is bytes / 32 rounded down: 69 bytes hold two records and a tail of 69 - 64 = 5.
    /// The order array gets one entry per whole record, so the tail must not lengthen it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(31, 0)]
    [InlineData(32, 1)]
    [InlineData(69, 2)]
    [InlineData(100, 3)]
    public void RecordCountIgnoresATail(int bytes, int records)
    {
        Assert.Equal(records, RawSplatFile.RecordCount(bytes));
        byte[] file = Raw(Enumerable.Repeat(Plain, records), bytes - records * 32);
        Assert.Equal(records, RawSplatFile.Decode(file, out uint[] order, out _, out _).Length);
        Assert.Equal(Enumerable.Range(0, records).Select(i => (uint)i), order);
    }

    /// <summary>
    /// Each byte maps to (b - 128) / 128, so 255 gives 127 / 128 = 0.9921875. Q0 becomes w, while
    /// Q1 and Q3 change sign: 192 in Q1 gives x = -64 / 128 = -0.5. Nothing is normalised: four
    /// bytes of 128 give a zero quaternion.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 128, 128, 0f, 0f, 0f, 0.9921875f)]
    [InlineData(0, 0, 0, 0, 1f, -1f, 1f, -1f)]
    [InlineData(128, 128, 128, 128, 0f, 0f, 0f, 0f)]
    [InlineData(128, 192, 64, 255, -0.5f, -0.5f, -0.9921875f, 0f)]
    public void RotationBytesMirrorXAndZAndPutTheScalarLast(byte q0, byte q1, byte q2, byte q3, float x, float y, float z, float w)
    {
        byte[] file = Raw([Plain with { Q0 = q0, Q1 = q1, Q2 = q2, Q3 = q3 }]);
        Quaternion rot = RawSplatFile.DecodeRecord(file).rot;
        Assert.Equal((x, y, z, w), (rot.x, rot.y, rot.z, rot.w));
    }

    [Fact]
    public void ColourPositionScaleAndBounds()
    {
        byte[] file = Raw([
            Plain with { X = 1, Y = 2, Z = 3, Sx = 0.5f, Sy = -2f, Sz = 0f, R = 255, G = 128, B = 0, A = 255 },
            Plain with { X = -4, Y = -1, Z = 0.25f, A = 51 },
        ]);
        GSRenderer.SplatData[] splats = RawSplatFile.Decode(file, out _, out Vector3 min, out Vector3 max);

        Assert.Equal((1f, -2f, 3f), (splats[0].position.x, splats[0].position.y, splats[0].position.z));
        Assert.Equal((0.5f, -2f, 0f), (splats[0].scale.x, splats[0].scale.y, splats[0].scale.z));
        Assert.Equal((1f, 128f / 255f, 0f, 1f), (splats[0].color.r, splats[0].color.g, splats[0].color.b, splats[0].color.a));
        Assert.Equal(0.2f, splats[1].color.a);
        Assert.Equal((-4f, 1f, 0.25f), (splats[1].position.x, splats[1].position.y, splats[1].position.z));
        // The smallest z in the file is 0.25, yet min.z is 0 because the origin counts as a point.
        // Y is measured after the flip, so the first record's 2 sets min.y to -2.
        Assert.Equal((-4f, -2f, 0f), (min.x, min.y, min.z));
        Assert.Equal((1f, 1f, 3f), (max.x, max.y, max.z));
    }

    [Fact]
    public void BoundsAlwaysHoldTheOrigin()
    {
        // After the flip the points are (5, 5, 5) and (6, 6, 6), so a zero min can come from the
        // origin alone.
        byte[] file = Raw([Plain with { X = 5, Y = -5, Z = 5 }, Plain with { X = 6, Y = -6, Z = 6 }]);
        RawSplatFile.Decode(file, out _, out Vector3 min, out Vector3 max);
        Assert.Equal(Vector3.zero, min);
        Assert.Equal(new Vector3(6f, 6f, 6f), max);
    }

    /// <summary>
    /// Position 3, scale 3, rotation 4 and colour 4 make 14 floats of 4 bytes; an added field or
    /// padding would break the size.
    /// </summary>
    [Fact]
    public void RecordIsFiftySixBytes() =>
        Assert.Equal(56, System.Runtime.CompilerServices.Unsafe.SizeOf<GSRenderer.SplatData>());

    [Theory]
    [InlineData(new byte[] { 0x70, 0x6C, 0x79, 0x0A }, true)]
    [InlineData(new byte[] { 0x70, 0x6C, 0x79, 0x0A, 0x66 }, true)]
    [InlineData(new byte[] { 0x70, 0x6C, 0x79, 0x0D, 0x0A }, false)]
    [InlineData(new byte[] { 0x70, 0x6C, 0x79 }, false)]
    [InlineData(new byte[] { 0x50, 0x4C, 0x59, 0x0A }, false)]
    public void OnlyPlyAndALineFeedIsRefused(byte[] start, bool refused) => Assert.Equal(refused, RawSplatFile.IsPlyFile(start));

    [Fact]
    public void DecodeStopsWhenCancelled()
    {
        byte[] file = Raw(Enumerable.Repeat(Plain, 10));
        var splats = new GSRenderer.SplatData[10];
        var order = new uint[10];
        Vector3 min = Vector3.zero, max = Vector3.zero;
        float progress = 0;
        // The token is cancelled before the call, so false comes back; the same buffers then serve
        // a full run, which leaves progress at 0.9, not 1.
        Assert.False(RawSplatFile.Decode(file, splats, order, ref min, ref max, ref progress, new CancellationToken(true)));
        Assert.True(RawSplatFile.Decode(file, splats, order, ref min, ref max, ref progress));
        Assert.Equal(0.9f, progress);
    }

    [Fact]
    public void GeneratedCloudDecodesToItsValues()
    {
        var random = new Random(7);
        // ToArray fixes the values. Left lazy, the query would draw new random numbers each time
        // it is enumerated, and the file would no longer match the expected cloud.
        RawSplat[] cloud = Enumerable.Range(0, 500).Select(_ => new RawSplat(
            random.NextSingle() * 10 - 5, random.NextSingle() * 10 - 5, random.NextSingle() * 10 - 5,
            random.NextSingle(), random.NextSingle(), random.NextSingle(),
            (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256),
            (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))).ToArray();
        GSRenderer.SplatData[] splats = RawSplatFile.Decode(Raw(cloud), out _, out Vector3 min, out Vector3 max);

        Assert.Equal(cloud.Length, splats.Length);
        for (int i = 0; i < cloud.Length; i++)
        {
            RawSplat c = cloud[i];
            GSRenderer.SplatData s = splats[i];
            Assert.Equal((c.X, -c.Y, c.Z), (s.position.x, s.position.y, s.position.z));
            Assert.Equal((c.Sx, c.Sy, c.Sz), (s.scale.x, s.scale.y, s.scale.z));
            Assert.Equal(c.A / 255f, s.color.a);
            Assert.Equal((-(c.Q1 - 128) / 128f, (c.Q2 - 128) / 128f, -(c.Q3 - 128) / 128f, (c.Q0 - 128) / 128f), (s.rot.x, s.rot.y, s.rot.z, s.rot.w));
        }
        Assert.Equal(Math.Min(0f, cloud.Min(c => c.X)), min.x);
        Assert.Equal(Math.Max(0f, cloud.Max(c => -c.Y)), max.y);
    }
}
