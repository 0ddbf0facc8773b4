/*
 * Stores a 2D rectangle as one corner plus a size and derives edges, centre, containment and
 * overlap from those four floats. A negative width or height is allowed: the xMin, xMax, yMin and
 * yMax getters sort the two ends, and the tests built on them work on the sorted edges. Property
 * setters write straight into the stored fields, so there is no cached value to refresh. Equality
 * and hashing look at the stored fields, so two rectangles covering the same area from opposite
 * corners are unequal.
 */
namespace NorvexVR.Engine;

/// <summary>2D rectangle given by its minimum corner (x, y) and its size.</summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    private float _x;
    private float _y;
    private float _width;
    private float _height;

    public Rect(float x, float y, float width, float height) { _x = x; _y = y; _width = width; _height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }
    public Rect(Rect source) : this(source._x, source._y, source._width, source._height) { }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Converts two corners to corner plus size: edges 2 and 5 give x = 2 and width = 3. The
    /// arguments are not sorted, so xmax below xmin yields a negative width.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float x, float y, float width, float height) { _x = x; _y = y; _width = width; _height = height; }

    public float x { readonly get => _x; set => _x = value; }
    public float y { readonly get => _y; set => _y = value; }
    public float width { readonly get => _width; set => _width = value; }
    public float height { readonly get => _height; set => _height = value; }

    public Vector2 position
    {
        // Builds a new Vector2 from the fields, so a change to the returned copy does not reach
        // the rectangle; assign a whole vector instead.
        readonly get => new(_x, _y);
        set { _x = value.x; _y = value.y; }
    }

    public Vector2 size
    {
        readonly get => new(_width, _height);
        set { _width = value.x; _height = value.y; }
    }

    /// <summary>Centre point; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(_x + _width / 2f, _y + _height / 2f);
        // Subtracts half the size to get back to the stored corner: with width 4, a centre x of 20
        // stores x = 18.
        set { _x = value.x - _width / 2f; _y = value.y - _height / 2f; }
    }

    /// <summary>Left edge; setting it keeps xMax.</summary>
    public float xMin
    {
        readonly get => MathF.Min(_x, _x + _width);
        // xMax is computed from _x, so it must be read before _x changes. With x = 2 and width 4,
        // setting 3 keeps the right edge at 6 and stores width 3.
        set { float oldMax = xMax; _x = value; _width = oldMax - _x; }
    }

    /// <summary>Bottom (smaller y) edge; setting it keeps yMax.</summary>
    public float yMin
    {
        readonly get => MathF.Min(_y, _y + _height);
        set { float oldMax = yMax; _y = value; _height = oldMax - _y; }
    }

    /// <summary>Right edge; setting it keeps xMin.</summary>
    public float xMax
    {
        readonly get => MathF.Max(_x, _x + _width);
        // Measures from the stored _x, which stays put; a value below _x stores a negative width.
        set => _width = value - _x;
    }

    /// <summary>Top (larger y) edge; setting it keeps yMin.</summary>
    public float yMax
    {
        readonly get => MathF.Max(_y, _y + _height);
        set => _height = value - _y;
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set { xMin = value.x; yMin = value.y; }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set { xMax = value.x; yMax = value.y; }
    }

    /// <summary>True when the point lies inside; the minimum edges are inside, the maximum edges are not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>As <see cref="Contains(Vector2)"/> using the point's x and y.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>
    /// With allowInverse the sorted edges are used. Without it the raw fields are compared, so a
    /// negative width or height leaves no value that passes both comparisons and the result is
    /// false.
    /// </summary>
    public readonly bool Contains(Vector3 point, bool allowInverse) =>
        allowInverse ? Contains(point) : point.x >= _x && point.x < _x + _width && point.y >= _y && point.y < _y + _height;

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Overlaps(Rect other, bool allowInverse) => Overlaps(other);

    /// <summary>
    /// Maps (0, 0) to the stored corner and (1, 1) to the maximum edges, extrapolating beyond them.
    /// For x = 10, y = 20, width 4, height 8, the input (0.5, 0.25) gives (12, 22).
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.LerpUnclamped(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        Mathf.LerpUnclamped(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);
    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    /// <summary>
    /// Compares exactly, field by field, and == goes through here too, unlike the tolerant == of
    /// Vector2. float.Equals treats NaN as equal to NaN.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        _x.Equals(other._x) && _y.Equals(other._y) && _width.Equals(other._width) && _height.Equals(other._height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(_x, _y, _width, _height);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format = MathFormat.Format(format, "F2");
        var p = MathFormat.Provider(formatProvider);
        return $"(x:{_x.ToString(format, p)}, y:{_y.ToString(format, p)}, width:{_width.ToString(format, p)}, height:{_height.ToString(format, p)})";
    }
}
