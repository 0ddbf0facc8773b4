using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>
/// 4x4 float matrix, column-vector convention: p' = M * p, translation in m03, m13, m23.
/// Fields are m&lt;row&gt;&lt;col&gt;; the flat index is row + col * 4.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    // Declared column by column so the memory layout equals System.Numerics.Matrix4x4 holding the transpose.
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Element by flat column-major index (row + column * 4).</summary>
    public float this[int index]
    {
        readonly get
        {
            if ((uint)index >= 16u) throw new IndexOutOfRangeException("Matrix index out of range.");
            return Unsafe.Add(ref Unsafe.AsRef(in m00), index);
        }
        set
        {
            if ((uint)index >= 16u) throw new IndexOutOfRangeException("Matrix index out of range.");
            Unsafe.Add(ref m00, index) = value;
        }
    }

    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new IndexOutOfRangeException("Column index out of range."),
    };

    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new IndexOutOfRangeException("Row index out of range."),
    };

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x; this[1, index] = column.y; this[2, index] = column.z; this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x; this[index, 1] = row.y; this[index, 2] = row.z; this[index, 3] = row.w;
    }

    /// <summary>Translation, then rotation, then scale applied to a point: M = T * R * S.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        Matrix4x4 m = Rotate(q);
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = identity;
        m.m03 = vector.x; m.m13 = vector.y; m.m23 = vector.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 vector)
    {
        Matrix4x4 m = default;
        m.m00 = vector.x; m.m11 = vector.y; m.m22 = vector.z; m.m33 = 1f;
        return m;
    }

    /// <summary>Rotation matrix of q (q is normalised first).</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        Matrix4x4 m;
        m.m00 = 1f - (yy + zz); m.m01 = xy - wz; m.m02 = xz + wy; m.m03 = 0f;
        m.m10 = xy + wz; m.m11 = 1f - (xx + zz); m.m12 = yz - wx; m.m13 = 0f;
        m.m20 = xz - wy; m.m21 = yz + wx; m.m22 = 1f - (xx + yy); m.m23 = 0f;
        m.m30 = 0f; m.m31 = 0f; m.m32 = 0f; m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Projection from view space (camera looking down −z) to OpenGL clip space:
    /// z = −near maps to depth −1, z = −far to +1 after the divide.
    /// </summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        float range = zNear - zFar;
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        m.m22 = (zFar + zNear) / range;
        m.m23 = 2f * zFar * zNear / range;
        m.m32 = -1f;
        return m;
    }

    /// <summary>Orthographic projection to OpenGL clip space (view space looks down −z).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>Object-to-world matrix placed at from, its +z looking at to, its +y as close to up as possible.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>Inverse; the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    public static Matrix4x4 Inverse(Matrix4x4 m) =>
        SN.Matrix4x4.Invert((SN.Matrix4x4)m, out SN.Matrix4x4 result) ? (Matrix4x4)result : zero;

    public readonly Matrix4x4 transpose => Transpose(this);

    public static Matrix4x4 Transpose(Matrix4x4 m) => (Matrix4x4)SN.Matrix4x4.Transpose((SN.Matrix4x4)m);

    public readonly float determinant => ((SN.Matrix4x4)this).GetDeterminant();

    public static float Determinant(Matrix4x4 m) => m.determinant;

    /// <summary>Rotation part of a translation-rotation-scale matrix (skew is not handled).</summary>
    public readonly Quaternion rotation
    {
        get
        {
            Vector3 s = lossyScale;
            if (s.x == 0f || s.y == 0f || s.z == 0f) return Quaternion.identity;
            return Quaternion.FromBasis(
                new Vector3(m00, m10, m20) / s.x,
                new Vector3(m01, m11, m21) / s.y,
                new Vector3(m02, m12, m22) / s.z);
        }
    }

    /// <summary>
    /// Column lengths of the upper 3x3; for a mirroring matrix x is negated, so
    /// TRS(translation, rotation, lossyScale) rebuilds a matrix without skew.
    /// </summary>
    public readonly Vector3 lossyScale
    {
        get
        {
            var s = new Vector3(
                new Vector3(m00, m10, m20).magnitude,
                new Vector3(m01, m11, m21).magnitude,
                new Vector3(m02, m12, m22).magnitude);
            float det3 = m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);
            if (det3 < 0f) s.x = -s.x;
            return s;
        }
    }

    public readonly bool isIdentity => this == identity;

    /// <summary>True when the last row is (0, 0, 0, 1), no axis is scaled to zero and the axes are orthogonal.</summary>
    public readonly bool ValidTRS()
    {
        if (m30 != 0f || m31 != 0f || m32 != 0f || m33 != 1f) return false;
        Vector3 c0 = new(m00, m10, m20), c1 = new(m01, m11, m21), c2 = new(m02, m12, m22);
        float l0 = c0.magnitude, l1 = c1.magnitude, l2 = c2.magnitude;
        if (l0 < 1e-6f || l1 < 1e-6f || l2 < 1e-6f) return false;
        const float tolerance = 1e-4f;
        return MathF.Abs(Vector3.Dot(c0, c1)) <= tolerance * l0 * l1
            && MathF.Abs(Vector3.Dot(c0, c2)) <= tolerance * l0 * l2
            && MathF.Abs(Vector3.Dot(c1, c2)) <= tolerance * l1 * l2;
    }

    /// <summary>Transforms a point including the perspective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        float x = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        float y = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        float z = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        float w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by an affine matrix (the last row is ignored).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    public static Matrix4x4 operator *(Matrix4x4 lhs, Matrix4x4 rhs) =>
        // Numerics holds the transposes, and (A B)^T = B^T A^T.
        (Matrix4x4)((SN.Matrix4x4)rhs * (SN.Matrix4x4)lhs);

    public static Vector4 operator *(Matrix4x4 lhs, Vector4 vector) =>
        (Vector4)SN.Vector4.Transform((SN.Vector4)vector, (SN.Matrix4x4)lhs);

    /// <summary>Approximate: every column equal under Vector4's ==.</summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) =>
        lhs.GetColumn(0) == rhs.GetColumn(0) && lhs.GetColumn(1) == rhs.GetColumn(1)
        && lhs.GetColumn(2) == rhs.GetColumn(2) && lhs.GetColumn(3) == rhs.GetColumn(3);

    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !(lhs == rhs);

    /// <summary>Exact element equality (unlike ==).</summary>
    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1))
        && GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <summary>To System.Numerics, which uses row vectors: the result is the transpose element-wise.</summary>
    public static explicit operator SN.Matrix4x4(Matrix4x4 m) => Unsafe.BitCast<Matrix4x4, SN.Matrix4x4>(m);

    /// <summary>From System.Numerics (row vectors, translation in M41..M43).</summary>
    public static explicit operator Matrix4x4(SN.Matrix4x4 m) => Unsafe.BitCast<SN.Matrix4x4, Matrix4x4>(m);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>Four tab-separated rows, each ending in a newline.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format = MathFormat.Format(format, "F5");
        var p = formatProvider ?? CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (c > 0) sb.Append('\t');
                sb.Append(this[r, c].ToString(format, p));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
