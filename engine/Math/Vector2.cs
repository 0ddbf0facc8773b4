/*
 * Provides a mutable pair of floats with the vector arithmetic, angle, interpolation and
 * projection helpers that 2D code needs. Static helpers return new values, while Normalize, Set,
 * the instance Scale and the indexer setter change the vector in place. Smoothing is delegated to
 * Vector3 with z at 0, so both types share one algorithm. There are two notions of equality: the
 * operators tolerate tiny differences, whereas Equals and the hash code are exact.
 */
using System.Runtime.CompilerServices;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>2D vector or point: +x right, +y up.</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    /// <summary>
    /// Shortest magnitude that normalized still divides by; anything below it becomes zero.
    /// </summary>
    public const float kEpsilon = 0.00001f;
    /// <summary>
    /// Lower limit for the product of two lengths in Angle, far smaller than kEpsilon so that short
    /// vectors still yield an angle.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Vector2 index out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Vector2 index out of range.");
            }
        }
    }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Skips the square root, which is enough for comparing lengths as long as the other side is
    /// squared as well.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;

    /// <summary>Unit-length copy; zero when the magnitude is below 1e-5.</summary>
    public readonly Vector2 normalized
    {
        get
        {
            float mag = magnitude;
            // The threshold keeps a zero vector from being divided by zero, which would produce
            // NaN components.
            return mag < kEpsilon ? zero : this / mag;
        }
    }

    public void Normalize() => this = normalized;

    public void Set(float newX, float newY) { x = newX; y = newY; }

    public static float Dot(Vector2 lhs, Vector2 rhs) => lhs.x * rhs.x + lhs.y * rhs.y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// Does not limit t: 0 gives a, 1 gives b, and 1.5 goes half the distance beyond b. Lerp clamps
    /// t first and then comes here.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 to = target - current;
        float sqDist = to.sqrMagnitude;
        // The zero test prevents a division by zero below. The sign test matters because squaring
        // hides a negative step, which must move away from the target rather than snap to it.
        if (sqDist == 0f || (maxDistanceDelta >= 0f && sqDist <= maxDistanceDelta * maxDistanceDelta)) return target;
        // Unit direction times step: from (0, 0) toward (3, 4) with step 2, the distance is 5 and
        // the result is (1.2, 1.6).
        return current + to / MathF.Sqrt(sqDist) * maxDistanceDelta;
    }

    /// <summary>Unsigned angle in degrees; 0 if either vector is (nearly) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One square root of the product equals the product of both lengths.
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < kEpsilonNormalSqrt) return 0f;
        // Rounding can push the quotient slightly outside -1 to 1, where Acos returns NaN, hence
        // the clamp.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive when turning counter-clockwise (from +x toward +y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // The sign comes from the 2D cross product: right to up gives 1 and +90, up to right gives
        // -1 and -90. Exactly opposite vectors give 0 and so stay at +180.
        return from.x * to.y - from.y * to.x < 0f ? -angle : angle;
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        // Compares squares, so short vectors return without a square root. A zero vector also
        // leaves here, before the division.
        if (sqr <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(sqr) * maxLength;
    }

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public void Scale(Vector2 scale) { x *= scale.x; y *= scale.y; }

    public static Vector2 Project(Vector2 vector, Vector2 onNormal)
    {
        float sqrMag = onNormal.sqrMagnitude;
        if (sqrMag < Mathf.Epsilon) return zero;
        // Dividing by the squared length means onNormal need not be unit length: (3, 4) onto (2,
        // 0) has dot 6 and squared length 4, giving (3, 0).
        return onNormal * (Dot(vector, onNormal) / sqrMag);
    }

    /// <summary>
    /// Expects a unit-length normal, since the dot product is not divided by its length. (1, -1)
    /// against (0, 1) becomes (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => -2f * Dot(inNormal, inDirection) * inNormal + inDirection;

    /// <summary>The vector turned 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 inDirection) => new(-inDirection.y, inDirection.x);

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    /// <summary>Per-vector <see cref="Mathf.SmoothDamp"/>; maxSpeed limits the speed along the path.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A ref argument must match the type exactly, so the velocity goes through a Vector3 local
        // and is copied back after the call. With z at 0 on input, z stays 0 throughout.
        Vector3 velocity = currentVelocity;
        Vector3 result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = velocity;
        return result;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>Approximate: the squared distance between the two is below 1e-10.</summary>
    public static bool operator ==(Vector2 lhs, Vector2 rhs)
    {
        // The tolerance makes == non-transitive: x values 0, 0.000008 and 0.000016 match their
        // neighbours, but the first and last differ.
        float dx = lhs.x - rhs.x, dy = lhs.y - rhs.y;
        return dx * dx + dy * dy < 9.99999944E-11f;
    }

    public static bool operator !=(Vector2 lhs, Vector2 rhs) => !(lhs == rhs);

    /// <summary>Exact component equality (unlike ==).</summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    /// <summary>
    /// Agrees with Equals, not with ==, so two vectors that == accepts may hash differently and act
    /// as separate dictionary keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>
    /// Reinterprets the bytes, so it relies on this struct being exactly two floats in x, y order.
    /// An extra instance field would change the size and make BitCast throw.
    /// </summary>
    public static explicit operator SN.Vector2(Vector2 v) => Unsafe.BitCast<Vector2, SN.Vector2>(v);
    public static explicit operator Vector2(SN.Vector2 v) => Unsafe.BitCast<SN.Vector2, Vector2>(v);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        MathFormat.Tuple(MathFormat.Format(format, "F2"), formatProvider, x, y);
}
