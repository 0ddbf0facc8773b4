/*
 * Holds a start point and a direction that both the constructor and the setter normalise, so
 * distances along the ray are true lengths. The enter value from Plane.Raycast can therefore go
 * straight into GetPoint.
 */
namespace NorvexVR.Engine;

/// <summary>Half-line from an origin along a unit direction.</summary>
public struct Ray : IFormattable
{
    private Vector3 _origin;
    private Vector3 _direction;

    /// <summary>The direction is normalised.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        _origin = origin;
        _direction = direction.normalized;
    }

    public Vector3 origin
    {
        readonly get => _origin;
        set => _origin = value;
    }

    /// <summary>Unit direction; a value set here is normalised.</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.normalized;
    }

    /// <summary>
    /// Origin (1, 0, 0) with direction given as (0, 0, 5) stores (0, 0, 1), so distance 2 gives (1,
    /// 0, 2).
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        $"Origin: {_origin.ToString(format, formatProvider)}, Dir: {_direction.ToString(format, formatProvider)}";
}
