/*
 * Provides a four-float vector whose w takes part in length, distance and equality just like the
 * other components. Dot, LerpUnclamped, Scale, Min and Max are handed to System.Numerics through
 * bit casts, while the operators are written out per component. The length members rest on Dot,
 * and normalizing, moving, clamping and projecting build on those in turn. Conversions to and from
 * smaller vectors pad with zero or drop components, and no perspective divide takes place.
 */
using System.Runtime.CompilerServices;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>Four-component vector (homogeneous points, matrix columns, colours as numbers).</summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    /// <summary>
    /// Shortest magnitude that normalized will divide by.
    /// </summary>
    public const float kEpsilon = 0.00001f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    /// <summary>
    /// Leaves w at 0, which suits a direction; a point in homogeneous coordinates needs the
    /// four-argument constructor with w = 1.
    /// </summary>
    public Vector4(float x, float y, float z) { this.x = x; this.y = y; this.z = z; w = 0f; }
    public Vector4(float x, float y) { this.x = x; this.y = y; z = 0f; w = 0f; }

    public float this[int index]
    {
        // Index order is x, y, z, w, the same as the field order; other values throw in both
        // getter and setter.
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Vector4 index out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Vector4 index out of range.");
            }
        }
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    public static Vector4 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector4 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Includes w, so (0, 3, 0, 4) has length 5. For the 3D length, convert to Vector3 first.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(Dot(this, this));
    public readonly float sqrMagnitude => Dot(this, this);

    /// <summary>Unit-length copy; zero when the magnitude is below 1e-5.</summary>
    public readonly Vector4 normalized
    {
        get
        {
            float mag = magnitude;
            // Scales w along with the rest, so this is not a perspective divide. Below the
            // threshold zero is returned instead of dividing by almost nothing.
            return mag < kEpsilon ? zero : this / mag;
        }
    }

    public void Normalize() => this = normalized;

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    /// <summary>
    /// Both casts copy the bits into the System.Numerics type, whose Dot sums the four products.
    /// </summary>
    public static float Dot(Vector4 a, Vector4 b) => SN.Vector4.Dot((SN.Vector4)a, (SN.Vector4)b);

    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// The System.Numerics Lerp does not limit t, so values outside 0 to 1 extrapolate; Lerp clamps
    /// before calling this.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => (Vector4)SN.Vector4.Lerp((SN.Vector4)a, (SN.Vector4)b, t);

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 to = target - current;
        float sqDist = to.sqrMagnitude;
        // Snaps when the target is within reach, and also when already there, which avoids
        // dividing by zero. A negative step is excluded, since its square would look like a valid
        // reach.
        if (sqDist == 0f || (maxDistanceDelta >= 0f && sqDist <= maxDistanceDelta * maxDistanceDelta)) return target;
        // From zero toward (1, 1, 1, 1) the distance is 2, so a step of 1 gives 0.5 in each
        // component.
        return current + to / MathF.Sqrt(sqDist) * maxDistanceDelta;
    }

    public static Vector4 ClampMagnitude(Vector4 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        // Comparing squares saves the root for vectors within the limit, and a zero vector returns
        // before the division.
        if (sqr <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(sqr) * maxLength;
    }

    /// <summary>
    /// The System.Numerics * operator multiplies component by component; it is not a dot product.
    /// </summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => (Vector4)((SN.Vector4)a * (SN.Vector4)b);
    /// <summary>
    /// Overwrites this vector with the static version's result, so both overloads share one
    /// calculation.
    /// </summary>
    public void Scale(Vector4 scale) => this = Scale(this, scale);

    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sqrMag = b.sqrMagnitude;
        if (sqrMag < Mathf.Epsilon) return zero;
        // Dividing by the squared length lets b have any length above the cut-off: (3, 4, 0, 0)
        // onto (2, 0, 0, 0) gives 2 * 6 / 4 = 3 in x.
        return b * (Dot(a, b) / sqrMag);
    }

    /// <summary>
    /// Works per component, so the result can mix both inputs: (1, 5, 0, 0) and (3, 2, 0, 0) give
    /// (1, 2, 0, 0).
    /// </summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => (Vector4)SN.Vector4.Min((SN.Vector4)a, (SN.Vector4)b);
    public static Vector4 Max(Vector4 a, Vector4 b) => (Vector4)SN.Vector4.Max((SN.Vector4)a, (SN.Vector4)b);

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>Approximate: the squared distance between the two is below 1e-10.</summary>
    public static bool operator ==(Vector4 lhs, Vector4 rhs)
    {
        float dx = lhs.x - rhs.x, dy = lhs.y - rhs.y, dz = lhs.z - rhs.z, dw = lhs.w - rhs.w;
        // The limit applies to the summed squares, so small differences in several components add
        // up. A NaN component makes the result false.
        return dx * dx + dy * dy + dz * dz + dw * dw < 9.99999944E-11f;
    }

    public static bool operator !=(Vector4 lhs, Vector4 rhs) => !(lhs == rhs);

    /// <summary>Exact component equality (unlike ==).</summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    /// <summary>
    /// Follows the exact Equals, so vectors that are merely close under == can land in different
    /// hash buckets.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    /// <summary>
    /// Keeps x and y as they are and drops z and w without dividing by w.
    /// </summary>
    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);

    /// <summary>
    /// Needs exactly four floats in x, y, z, w order. The System.Numerics calls above rely on this
    /// layout, so reordering the fields would swap components without an error.
    /// </summary>
    public static explicit operator SN.Vector4(Vector4 v) => Unsafe.BitCast<Vector4, SN.Vector4>(v);
    public static explicit operator Vector4(SN.Vector4 v) => Unsafe.BitCast<SN.Vector4, Vector4>(v);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        MathFormat.Tuple(MathFormat.Format(format, "F2"), formatProvider, x, y, z, w);
}
