using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>Conversions from stored splat values to the values the splat shaders expect, and packing helpers.</summary>
public static class GaussianUtils
{
    const float SH0 = 0.2820948f;
    const float Sqrt2 = 1.4142135f;

    /// <summary>1 / (1 + e^−v).</summary>
    public static float Sigmoid(float v) => 1f / (1f + (float)Math.Exp(-v));

    /// <summary>Base colour from the degree-0 coefficients: dc0 × 0.2820948 + 0.5, not clamped.</summary>
    public static Vector3 SH0ToColor(Vector3 dc0) => new(dc0.x * SH0 + 0.5f, dc0.y * SH0 + 0.5f, dc0.z * SH0 + 0.5f);

    /// <summary>Linear scale |e^x| per component of a logarithmic scale.</summary>
    public static Vector3 LinearScale(Vector3 logScale) => new(
        MathF.Abs((float)Math.Exp(logScale.x)),
        MathF.Abs((float)Math.Exp(logScale.y)),
        MathF.Abs((float)Math.Exp(logScale.z)));

    /// <summary>Maps [0, 1] onto [0, 1] with a flattened middle: 2t|t| + 0.5 for t = x − 0.5.</summary>
    public static float SquareCentered01(float x)
    {
        float t = x - 0.5f;
        return 2f * t * MathF.Abs(t) + 0.5f;
    }

    /// <summary>Inverse of <see cref="SquareCentered01"/>.</summary>
    public static float InvSquareCentered01(float x)
    {
        float t = (x - 0.5f) * 0.5f;
        return MathF.Sign(t) * MathF.Sqrt(MathF.Abs(t)) + 0.5f;
    }

    /// <summary>A quaternion stored w first (w, x, y, z) as a unit quaternion (x, y, z, w).</summary>
    public static Vector4 NormalizeSwizzleRotation(Vector4 wxyz)
    {
        float a = wxyz.x, b = wxyz.y, c = wxyz.z, d = wxyz.w;
        float n = 1f / MathF.Sqrt(a * a + b * b + c * c + d * d);
        return new Vector4(b * n, c * n, d * n, a * n);
    }

    /// <summary>Smallest-three packing of a unit quaternion (x, y, z, w): three fractions and the index of the dropped component / 3.</summary>
    public static Vector4 PackSmallest3Rotation(Vector4 q)
    {
        Vector4 abs = new(MathF.Abs(q.x), MathF.Abs(q.y), MathF.Abs(q.z), MathF.Abs(q.w));
        int index = 0;
        float largest = abs.x;
        if (abs.y > largest) { index = 1; largest = abs.y; }
        if (abs.z > largest) { index = 2; largest = abs.z; }
        if (abs.w > largest) { index = 3; }

        Vector3 three = index switch
        {
            0 => new Vector3(q.y, q.z, q.w),
            1 => new Vector3(q.x, q.z, q.w),
            2 => new Vector3(q.x, q.y, q.w),
            _ => new Vector3(q.x, q.y, q.z),
        };
        float s = q[index] < 0f ? -1f : 1f;
        return new Vector4(
            s * three.x * Sqrt2 * 0.5f + 0.5f,
            s * three.y * Sqrt2 * 0.5f + 0.5f,
            s * three.z * Sqrt2 * 0.5f + 0.5f,
            index / 3f);
    }

    /// <summary>Spreads the low 21 bits of x to every third bit.</summary>
    internal static ulong MortonPart1By2(ulong x)
    {
        x &= 0x1FFFFF;
        x = (x & 0xFF) | ((x & 0xFF00) << 16) | ((x & 0x1F0000) << 32);
        x = (x | x << 8) & 0x100F00F00F00F00F;
        x = (x | x << 4) & 0x10C30C30C30C30C3;
        x = (x | x << 2) & 0x1249249249249249;
        return x;
    }

    /// <summary>Interleaves the low 21 bits of x, y and z (x lowest) into one 63-bit code.</summary>
    public static ulong MortonEncode3((uint x, uint y, uint z) v) =>
        MortonPart1By2(v.x) | MortonPart1By2(v.y) << 1 | MortonPart1By2(v.z) << 2;

    /// <summary>Splits the low 8 bits of t into two 4-bit coordinates (x from the even bits, y from the odd ones).</summary>
    public static (uint x, uint y) DecodeMorton2D_16x16(uint t)
    {
        uint u = (t & 0x55) | ((t << 7) & 0x5500);
        u |= u >> 1;
        u &= 0x33333333;
        u |= u >> 2;
        return (u & 0xF, (u >> 8) & 0xF);
    }
}
