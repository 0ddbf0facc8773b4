/*
 * Pins the numeric helpers of GaussianUtils to worked values: activation of opacity, colour and
 * scale, rotation order and packing, and Morton codes. Each test calls one or two pure functions
 * and shares no state. Float results are mostly compared to five or six decimals, bit results
 * exactly.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Splats;

public class GaussianUtilsTests
{
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-100f, 0f)]
    [InlineData(100f, 1f)]
    [InlineData(2f, 0.880797f)]
    public void Sigmoid(float v, float expected) => Assert.Equal(expected, GaussianUtils.Sigmoid(v), 6);

    /// <summary>
    /// The result is 0.5 + 0.2820948 × dc, so 2 gives 1.0641896. Values outside 0…1 must come
    /// through uncut.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(2f, 1.0641896f)]
    [InlineData(-2f, -0.0641896f)]
    public void SH0ToColorIsUnclamped(float dc, float expected)
    {
        Vector3 c = GaussianUtils.SH0ToColor(new Vector3(dc, dc, dc));
        Assert.Equal(expected, c.x, 6);
        Assert.Equal(expected, c.y, 6);
        Assert.Equal(expected, c.z, 6);
    }

    [Fact]
    public void LinearScaleIsExpPerComponent()
    {
        Assert.Equal(new Vector3(1f, 1f, 1f), GaussianUtils.LinearScale(Vector3.zero));
        Vector3 s = GaussianUtils.LinearScale(new Vector3(-1f, 0f, 1f));
        Assert.Equal(0.36787945f, s.x, 6);
        Assert.Equal(1f, s.y);
        Assert.Equal(2.7182817f, s.z, 6);
    }

    /// <summary>
    /// The distance from the centre is squared with its sign kept: 0.75 becomes 0.5 over −1…1, then
    /// 0.25, then 0.625 back over 0…1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.75f, 0.625f)]
    [InlineData(0.25f, 0.375f)]
    public void SquareCenteredAndItsInverse(float x, float squared)
    {
        Assert.Equal(squared, GaussianUtils.SquareCentered01(x), 6);
        Assert.Equal(x, GaussianUtils.InvSquareCentered01(squared), 6);
    }

    /// <summary>
    /// The input holds w, x, y, z and the result x, y, z, w divided by the length: (0, 0, 0, 3) is
    /// z alone and gives (0, 0, 1, 0).
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 3f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 4f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void NormalizeSwizzleRotationTakesWFirst(float w, float x, float y, float z, float ex, float ey, float ez, float ew)
    {
        Vector4 q = GaussianUtils.NormalizeSwizzleRotation(new Vector4(w, x, y, z));
        Assert.Equal(new Vector4(ex, ey, ez, ew), q);
    }

    /// <summary>
    /// The component with the largest magnitude is left out and its index / 3 goes last; on a tie
    /// the first one is taken. The others become v × √2 / 2 + 0.5, negated if the one left out is
    /// negative. In the last row −0.8 has index 1, hence 1/3, and 0.6 becomes −0.6 × 0.7071 + 0.5 =
    /// 0.0757.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0f, 0f, 0f, -1f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.8535534f, 0.8535534f, 0.8535534f, 0f)]
    [InlineData(0f, -0.8f, 0.6f, 0f, 0.5f, 0.0757359f, 0.5f, 0.3333333f)]
    public void PackSmallest3Rotation(float x, float y, float z, float w, float e0, float e1, float e2, float e3)
    {
        Vector4 p = GaussianUtils.PackSmallest3Rotation(new Vector4(x, y, z, w));
        Assert.Equal(e0, p.x, 5);
        Assert.Equal(e1, p.y, 5);
        Assert.Equal(e2, p.z, 5);
        Assert.Equal(e3, p.w, 5);
    }

    /// <summary>
    /// Bit k of x goes to bit 3k, of y to 3k + 1 and of z to 3k + 2, so x = 5 sets bits 0 and 6.
    /// Only 21 bits per axis fit, and bit 21 is dropped.
    /// </summary>
    [Theory]
    [InlineData(1u, 1u, 1u, 7ul)]
    [InlineData(0u, 0u, 1u, 4ul)]
    [InlineData(1u << 21, 0u, 0u, 0ul)]
    [InlineData(0x1FFFFFu, 0u, 0u, 0x1249249249249249ul)]
    [InlineData(0u, 0x1FFFFFu, 0u, 0x2492492492492492ul)]
    [InlineData(0u, 0u, 0x1FFFFFu, 0x4924924924924924ul)]
    [InlineData(5u, 0u, 0u, 0b1000001ul)]
    public void MortonEncode3(uint x, uint y, uint z, ulong expected) =>
        Assert.Equal(expected, GaussianUtils.MortonEncode3((x, y, z)));

    [Fact]
    public void MortonPart1By2MovesEveryBitToThreeTimesItsPosition()
    {
        for (int k = 0; k < 21; k++)
            Assert.Equal(1ul << (3 * k), GaussianUtils.MortonPart1By2(1ul << k));
        Assert.Equal(0ul, GaussianUtils.MortonPart1By2(1ul << 21));
    }

    /// <summary>
    /// Even bits form x and odd bits y, lowest first; bit 8 and above are ignored. In the last row
    /// bits 0 and 4 give x = 0101, and bits 1, 3 and 7 give y = 1011.
    /// </summary>
    [Theory]
    [InlineData(0xFFu, 15u, 15u)]
    [InlineData(0x01u, 1u, 0u)]
    [InlineData(0x02u, 0u, 1u)]
    [InlineData(0x100u, 0u, 0u)]
    [InlineData(0b10_01_10_11u, 0b0101u, 0b1011u)]
    public void DecodeMorton2D(uint t, uint x, uint y) => Assert.Equal((x, y), GaussianUtils.DecodeMorton2D_16x16(t));
}
