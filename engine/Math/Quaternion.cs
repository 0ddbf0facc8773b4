using System.Runtime.CompilerServices;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>
/// Rotation as a unit quaternion (x, y, z, w). Euler angles are degrees applied Z, then X, then Y;
/// a positive angle about an axis turns clockwise when looking along the axis from its tip
/// (Euler(0, 90, 0) turns +z into +x).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    public const float kEpsilon = 0.000001f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Quaternion index out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Quaternion index out of range.");
            }
        }
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    /// <summary>Euler angles in degrees, each in [0, 360); setting rebuilds the rotation with <see cref="Euler(float, float, float)"/>.</summary>
    public Vector3 eulerAngles
    {
        readonly get => ToEulerDegrees(this);
        set => this = Euler(value);
    }

    /// <summary>Unit-length copy; identity for a (nearly) zero quaternion.</summary>
    public readonly Quaternion normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public static Quaternion Normalize(Quaternion q)
    {
        float mag = MathF.Sqrt(Dot(q, q));
        if (mag < Mathf.Epsilon) return identity;
        return new Quaternion(q.x / mag, q.y / mag, q.z / mag, q.w / mag);
    }

    /// <summary>Rotation by z degrees about forward, then x about right, then y about up.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        double hx = x * (Math.PI / 360.0), hy = y * (Math.PI / 360.0), hz = z * (Math.PI / 360.0);
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        // Closed form of AngleAxis(y, up) * AngleAxis(x, right) * AngleAxis(z, forward).
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Rotation of angle degrees about axis; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = axis.normalized;
        if (n.sqrMagnitude == 0f) return identity;
        double half = angle * (Math.PI / 360.0);
        float s = (float)Math.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, (float)Math.Cos(half));
    }

    /// <summary>Angle in degrees [0, 360] and unit axis of this rotation; identity gives 0 about +x.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        double w = Math.Clamp((double)q.w, -1.0, 1.0);
        angle = (float)(2.0 * Math.Acos(w) * (180.0 / Math.PI));
        double s = Math.Sqrt(1.0 - w * w);
        if (s < 1e-6)
        {
            angle = 0f;
            axis = Vector3.right;
            return;
        }
        axis = new Vector3((float)(q.x / s), (float)(q.y / s), (float)(q.z / s));
    }

    /// <summary>The opposite rotation (conjugate divided by the squared norm).</summary>
    public static Quaternion Inverse(Quaternion rotation)
    {
        float n = Dot(rotation, rotation);
        if (n < Mathf.Epsilon) return new Quaternion(-rotation.x, -rotation.y, -rotation.z, rotation.w);
        float inv = 1f / n;
        return new Quaternion(-rotation.x * inv, -rotation.y * inv, -rotation.z * inv, rotation.w * inv);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees between two rotations (0 to 180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > 1f - kEpsilon ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Rotation whose +z points along forward and whose +y is as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>
    /// Rotation whose +z points along forward and whose +y is as close to upwards as possible.
    /// Identity for a zero forward; when forward is parallel to upwards the shortest turn from +z is used.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        Vector3 r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-12f) return FromToRotation(Vector3.forward, f);
        r = r.normalized;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public void SetLookRotation(Vector3 view) => this = LookRotation(view);
    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    /// <summary>Shortest rotation turning direction fromDirection into toDirection.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        Vector3 a = fromDirection.normalized, b = toDirection.normalized;
        if (a.sqrMagnitude == 0f || b.sqrMagnitude == 0f) return identity;
        float d = Vector3.Dot(a, b);
        if (d >= 1f - kEpsilon) return identity;
        if (d <= -1f + kEpsilon)
        {
            // Opposite: half a turn about any axis perpendicular to a.
            Vector3 axis = Vector3.Cross(MathF.Abs(a.x) < 0.9f ? Vector3.right : Vector3.up, a).normalized;
            return new Quaternion(axis.x, axis.y, axis.z, 0f);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) => this = FromToRotation(fromDirection, toDirection);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; the result is normalised.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float dot = Dot(a, b);
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
        if (dot > 0.9995f) return Normalize(Blend(a, b, 1f - t, t));
        float theta = MathF.Acos(MathF.Min(dot, 1f));
        float sin = MathF.Sin(theta);
        return Normalize(Blend(a, b, MathF.Sin((1f - t) * theta) / sin, MathF.Sin(t * theta) / sin));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Component-wise interpolation along the shorter arc, then normalised; cheaper than Slerp.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        return Normalize(Blend(a, b, 1f - t, t * sign));
    }

    /// <summary>Turns from toward to by at most maxDegreesDelta.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
        lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z);

    /// <summary>The point rotated by this rotation.</summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + w t + q × t, with t = 2 (q × v).
        float tx = 2f * (rotation.y * point.z - rotation.z * point.y);
        float ty = 2f * (rotation.z * point.x - rotation.x * point.z);
        float tz = 2f * (rotation.x * point.y - rotation.y * point.x);
        return new Vector3(
            point.x + rotation.w * tx + rotation.y * tz - rotation.z * ty,
            point.y + rotation.w * ty + rotation.z * tx - rotation.x * tz,
            point.z + rotation.w * tz + rotation.x * ty - rotation.y * tx);
    }

    /// <summary>Approximate: Dot(a, b) &gt; 0.999999 (q and -q, the same rotation, compare unequal).</summary>
    public static bool operator ==(Quaternion lhs, Quaternion rhs) => Dot(lhs, rhs) > 1f - kEpsilon;
    public static bool operator !=(Quaternion lhs, Quaternion rhs) => !(lhs == rhs);

    /// <summary>Exact component equality (unlike ==).</summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public static explicit operator SN.Quaternion(Quaternion q) => Unsafe.BitCast<Quaternion, SN.Quaternion>(q);
    public static explicit operator Quaternion(SN.Quaternion q) => Unsafe.BitCast<SN.Quaternion, Quaternion>(q);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        MathFormat.Tuple(MathFormat.Format(format, "F5"), formatProvider, x, y, z, w);

    private static Quaternion Blend(Quaternion a, Quaternion b, float wa, float wb) =>
        new(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);

    /// <summary>Rotation from an orthonormal basis given as the images of +x, +y, +z (matrix columns).</summary>
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // m<row><col> with columns r, u, f.
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    private static Vector3 ToEulerDegrees(Quaternion rotation)
    {
        double n = Math.Sqrt((double)rotation.x * rotation.x + (double)rotation.y * rotation.y + (double)rotation.z * rotation.z + (double)rotation.w * rotation.w);
        if (n < 1e-30) return Vector3.zero;
        double qx = rotation.x / n, qy = rotation.y / n, qz = rotation.z / n, qw = rotation.w / n;
        // R = Ry * Rx * Rz: m12 = -sin(x), m02 / m22 give y, m10 / m11 give z.
        double m12 = 2.0 * (qy * qz - qw * qx);
        double sinX = Math.Clamp(-m12, -1.0, 1.0);
        double ex, ey, ez;
        if (Math.Abs(sinX) < 0.999999)
        {
            ex = Math.Asin(sinX);
            ey = Math.Atan2(2.0 * (qx * qz + qw * qy), 1.0 - 2.0 * (qx * qx + qy * qy));
            ez = Math.Atan2(2.0 * (qx * qy + qw * qz), 1.0 - 2.0 * (qx * qx + qz * qz));
        }
        else
        {
            // Gimbal lock: only y − z (looking straight down) or y + z (up) is defined; put it all in y.
            ex = sinX > 0 ? Math.PI / 2 : -Math.PI / 2;
            double m00 = 1.0 - 2.0 * (qy * qy + qz * qz);
            double m01 = 2.0 * (qx * qy - qw * qz);
            ey = sinX > 0 ? Math.Atan2(m01, m00) : Math.Atan2(-m01, m00);
            ez = 0.0;
        }
        return new Vector3(WrapDegrees(ex), WrapDegrees(ey), WrapDegrees(ez));
    }

    private static float WrapDegrees(double radians)
    {
        double deg = radians * (180.0 / Math.PI) % 360.0;
        if (deg <= 0) deg += 360.0; // also turns -0 into +0
        float f = (float)deg;
        return f >= 360f ? 0f : f;
    }
}
