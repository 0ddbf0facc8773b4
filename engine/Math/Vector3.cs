/*
 * Provides the 3D float vector with its geometry helpers, spherical interpolation, damped
 * smoothing and conversions to the 2D, 4D and System.Numerics types. Most static helpers return a
 * new vector, while the instance Normalize, Set and Scale overwrite the one they are called on.
 * SmoothDamp keeps its state with the caller, who must pass the same velocity variable on every
 * step. Helpers that divide by a length first test for a tiny or zero one and return a defined
 * fallback. As in Vector2, == is tolerant and Equals is exact.
 */
using System.Runtime.CompilerServices;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>3D vector or point: left-handed, y up, +z forward, +x right.</summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>
    /// Length below which Normalize returns zero and SlerpUnclamped treats an input as having no
    /// direction.
    /// </summary>
    public const float kEpsilon = 0.00001f;
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vector3 index out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index out of range.");
            }
        }
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>Unit-length copy; zero when the magnitude is below 1e-5.</summary>
    public readonly Vector3 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    /// <summary>
    /// Shared by the normalized property and the instance Normalize, so the cut-off for short
    /// vectors is set in one place.
    /// </summary>
    public static Vector3 Normalize(Vector3 value)
    {
        float mag = value.magnitude;
        return mag < kEpsilon ? zero : value / mag;
    }

    public static float Dot(Vector3 lhs, Vector3 rhs) => lhs.x * rhs.x + lhs.y * rhs.y + lhs.z * rhs.z;

    /// <summary>
    /// Perpendicular to both inputs, with a length that depends on the sine of the angle between
    /// them, so parallel vectors give zero. Order matters: right with up gives forward, up with
    /// right gives back.
    /// </summary>
    public static Vector3 Cross(Vector3 lhs, Vector3 rhs) => new(
        lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.x * rhs.y - lhs.y * rhs.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>Moves current toward target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 to = target - current;
        float sqDist = to.sqrMagnitude;
        // Returning target itself makes arrival exact, so callers can test for it. A negative step
        // skips the snap and moves away from the target.
        if (sqDist == 0f || (maxDistanceDelta >= 0f && sqDist <= maxDistanceDelta * maxDistanceDelta)) return target;
        float dist = MathF.Sqrt(sqDist);
        return current + to / dist * maxDistanceDelta;
    }

    /// <summary>Unsigned angle in degrees between two directions; 0 if either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < kEpsilonNormalSqrt) return 0f;
        // Keeps rounding errors out of Acos, which returns NaN outside -1 to 1.
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when the turn is a positive rotation about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Only the sign of the dot product is used, so axis need not be unit length. About up,
        // forward to right is +90 and right to forward is -90.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        // Squared comparison avoids the root for vectors within the limit and returns a zero
        // vector before the division.
        if (sqr <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(sqr) * maxLength;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public void Scale(Vector3 scale) { x *= scale.x; y *= scale.y; z *= scale.z; }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqrMag = onNormal.sqrMagnitude;
        // A near-zero normal has no direction to project on, and dividing by its squared length
        // would blow up.
        if (sqrMag < Mathf.Epsilon) return zero;
        return onNormal * (Dot(vector, onNormal) / sqrMag);
    }

    /// <summary>
    /// Removes the part along the normal: (1, 2, 3) with normal (0, 1, 0) leaves (1, 0, 3). A
    /// near-zero normal projects to zero, so the vector comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// Needs a unit-length normal, because the dot product is used without dividing by the normal's
    /// length.
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => -2f * Dot(inNormal, inDirection) * inNormal + inDirection;

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    /// <summary>Spherical interpolation: direction turns at a constant rate, length changes linearly; t clamped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float magA = a.magnitude, magB = b.magnitude;
        // A vector this short has no usable direction, so the blend falls back to a straight line.
        if (magA < kEpsilon || magB < kEpsilon) return LerpUnclamped(a, b, t);
        Vector3 dirA = a / magA, dirB = b / magB;
        float dot = Mathf.Clamp(Dot(dirA, dirB), -1f, 1f);
        // Length is blended apart from direction and applied last: lengths 2 and 4 at t = 0.5 give
        // 3.
        float length = magA + (magB - magA) * t;
        // Under about 1.8 degrees apart, sin(theta) nears zero and the weights below lose
        // precision, while a normalized straight blend is almost identical.
        if (dot > 0.9995f) return LerpUnclamped(dirA, dirB, t).normalized * length;
        float theta = MathF.Acos(dot);
        Vector3 dir;
        // Near 180 degrees sin(theta) also approaches zero, so this case rotates explicitly
        // instead of weighting.
        if (dot < -0.9995f)
        {
            // Opposite directions: any perpendicular axis is a valid way round.
            Vector3 axis = Cross(dirA, MathF.Abs(dirA.x) < 0.9f ? right : up).normalized;
            // AngleAxis is given degrees, hence the conversion: theta of pi at t = 0.5 turns dirA
            // by 90. The axis is crossed with up when dirA lies mostly along x, since crossing
            // with right would then give nearly zero.
            dir = Quaternion.AngleAxis(theta * t * Mathf.Rad2Deg, axis) * dirA;
        }
        else
        {
            float sinTheta = MathF.Sin(theta);
            // At 90 degrees and t = 0.5 both weights are sin(45) / sin(90), about 0.707, so right
            // and forward blend to (0.707, 0, 0.707).
            dir = dirA * (MathF.Sin((1f - t) * theta) / sinTheta) + dirB * (MathF.Sin(t * theta) / sinTheta);
        }
        // Normalizing again removes rounding drift before the blended length is applied.
        return dir.normalized * length;
    }

    /// <summary>Per-vector <see cref="Mathf.SmoothDamp"/>; maxSpeed limits the speed along the path, not per axis.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // No time has passed, so position and velocity stay as they are; this also protects the
        // division by deltaTime below.
        if (deltaTime <= 0f) return current;
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial approximation of e to the power -x: for x = 1 it gives 1 / 2.715, about
        // 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        // Kept because target is moved below, while the overshoot test needs the real one.
        Vector3 originalTo = target;
        // Limiting the whole offset vector, not its components, caps speed equally in every
        // direction.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        // Pulls the working target closer when the offset was shortened; otherwise it equals the
        // original.
        target = current - change;
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        // Must follow temp, which is computed from the old velocity.
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the target as seen from current, so
        // the result is snapped onto it.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            // After the snap this difference is zero, so the next step starts from rest.
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Approximate: the squared distance between the two is below 1e-10.</summary>
    public static bool operator ==(Vector3 lhs, Vector3 rhs)
    {
        float dx = lhs.x - rhs.x, dy = lhs.y - rhs.y, dz = lhs.z - rhs.z;
        return dx * dx + dy * dy + dz * dz < 9.99999944E-11f;
    }

    public static bool operator !=(Vector3 lhs, Vector3 rhs) => !(lhs == rhs);

    /// <summary>Exact component equality (unlike ==).</summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    /// <summary>
    /// Built from exact components to match Equals; vectors that are only == may hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Sets w to 0, so a matrix translation would not affect the result; set w to 1 for a point.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// Drops w without dividing by it, so a homogeneous point needs its perspective divide
    /// beforehand.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);

    /// <summary>
    /// A bit-for-bit copy that depends on the struct holding just three floats in x, y, z order.
    /// </summary>
    public static explicit operator SN.Vector3(Vector3 v) => Unsafe.BitCast<Vector3, SN.Vector3>(v);
    public static explicit operator Vector3(SN.Vector3 v) => Unsafe.BitCast<SN.Vector3, Vector3>(v);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        MathFormat.Tuple(MathFormat.Format(format, "F2"), formatProvider, x, y, z);
}
