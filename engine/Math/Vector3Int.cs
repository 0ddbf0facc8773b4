/*
 * Provides a 3D vector of whole numbers for indexing cells, with component-wise arithmetic and
 * conversions from and to float vectors. Lengths and distances are returned as floats, while the
 * squared length stays an int. Because components are integers, ==, Equals and the hash code agree
 * exactly, which makes the type suitable as a dictionary key. Set, Clamp and the indexer setter
 * modify the vector in place, so a changed key must be looked up anew.
 */
using System.Globalization;

namespace NorvexVR.Engine;

/// <summary>3D integer vector (grid cells, voxel coordinates).</summary>
public struct Vector3Int : IEquatable<Vector3Int>, IFormattable
{
    public int x;
    public int y;
    public int z;

    public Vector3Int(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }
    public Vector3Int(int x, int y) { this.x = x; this.y = y; z = 0; }

    public int this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vector3Int index out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3Int index out of range.");
            }
        }
    }

    public static Vector3Int zero => new(0, 0, 0);
    public static Vector3Int one => new(1, 1, 1);
    public static Vector3Int up => new(0, 1, 0);
    public static Vector3Int down => new(0, -1, 0);
    public static Vector3Int left => new(-1, 0, 0);
    public static Vector3Int right => new(1, 0, 0);
    public static Vector3Int forward => new(0, 0, 1);
    public static Vector3Int back => new(0, 0, -1);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Int arithmetic throughout, so the sum must fit an int: a single component of 46340 gives
    /// 2147395600, just below the limit of 2147483647.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y + z * z;

    public void Set(int newX, int newY, int newZ) { x = newX; y = newY; z = newZ; }

    /// <summary>
    /// Subtracts as integers and takes the float length: (1, 2, 3) to (4, 6, 3) differs by (-3, -4,
    /// 0), which gives 5.
    /// </summary>
    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).magnitude;
    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));
    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));
    public static Vector3Int Scale(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>
    /// Bounds are inclusive and apply per axis. Each min component must not exceed its max, or
    /// Math.Clamp throws; axes handled before the throw keep their clamped values.
    /// </summary>
    public void Clamp(Vector3Int min, Vector3Int max)
    {
        x = Math.Clamp(x, min.x, max.x);
        y = Math.Clamp(y, min.y, max.y);
        z = Math.Clamp(z, min.z, max.z);
    }

    /// <summary>
    /// Flooring keeps cells evenly sized across zero: -0.5 belongs to cell -1, whereas an int cast
    /// would put it in 0 together with 0.5.
    /// </summary>
    public static Vector3Int FloorToInt(Vector3 v) => new(Mathf.FloorToInt(v.x), Mathf.FloorToInt(v.y), Mathf.FloorToInt(v.z));
    public static Vector3Int CeilToInt(Vector3 v) => new(Mathf.CeilToInt(v.x), Mathf.CeilToInt(v.y), Mathf.CeilToInt(v.z));
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathf.RoundToInt(v.x), Mathf.RoundToInt(v.y), Mathf.RoundToInt(v.z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3Int operator -(Vector3Int a) => new(-a.x, -a.y, -a.z);
    public static Vector3Int operator *(Vector3Int a, int d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3Int operator *(int d, Vector3Int a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>
    /// Integer division truncates toward zero, so -3 / 2 is -1 rather than the floored -2. A zero
    /// divisor throws DivideByZeroException.
    /// </summary>
    public static Vector3Int operator /(Vector3Int a, int d) => new(a.x / d, a.y / d, a.z / d);

    public static bool operator ==(Vector3Int lhs, Vector3Int rhs) => lhs.x == rhs.x && lhs.y == rhs.y && lhs.z == rhs.z;
    public static bool operator !=(Vector3Int lhs, Vector3Int rhs) => !(lhs == rhs);

    /// <summary>
    /// Goes through ==, so changing that operator changes dictionary and set behaviour too, and
    /// GetHashCode must then follow.
    /// </summary>
    public readonly bool Equals(Vector3Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>
    /// Floats hold integers exactly only up to 16777216 in size; larger components may be rounded.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);
    /// <summary>
    /// Explicit because z is discarded.
    /// </summary>
    public static explicit operator Vector2Int(Vector3Int v) => new(v.x, v.y);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Falls back to the invariant culture, so text does not vary with the machine's regional
        // settings. A null format uses the default integer format.
        var p = formatProvider ?? CultureInfo.InvariantCulture;
        return $"({x.ToString(format, p)}, {y.ToString(format, p)}, {z.ToString(format, p)})";
    }
}
