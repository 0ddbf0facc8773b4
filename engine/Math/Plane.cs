namespace NorvexVR.Engine;

/// <summary>Plane of the points p with Dot(normal, p) + distance == 0; the normal is a unit vector.</summary>
public struct Plane : IFormattable
{
    private Vector3 _normal;
    private float _distance;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = inNormal.normalized;
        _distance = -Vector3.Dot(_normal, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        _normal = inNormal.normalized;
        _distance = d;
    }

    /// <summary>Plane through three points; seen from the normal's side a, b, c run clockwise (normal = Cross(b − a, c − a)).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = Vector3.Cross(b - a, c - a).normalized;
        _distance = -Vector3.Dot(_normal, a);
    }

    public Vector3 normal
    {
        readonly get => _normal;
        set => _normal = value;
    }

    public float distance
    {
        readonly get => _distance;
        set => _distance = value;
    }

    public readonly Plane flipped => new(-_normal, -_distance);

    public void Flip()
    {
        _normal = -_normal;
        _distance = -_distance;
    }

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint) => this = new Plane(inNormal, inPoint);

    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);

    public void Translate(Vector3 translation) => _distance += Vector3.Dot(_normal, translation);

    public static Plane Translate(Plane plane, Vector3 translation) => new(plane._normal, plane._distance + Vector3.Dot(plane._normal, translation));

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + _distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 inPt0, Vector3 inPt1)
    {
        float d0 = GetDistanceToPoint(inPt0), d1 = GetDistanceToPoint(inPt1);
        return (d0 > 0f && d1 > 0f) || (d0 <= 0f && d1 <= 0f);
    }

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects the ray with the plane. True when it hits in front of the origin; enter is then the distance.
    /// A parallel ray gives false and 0; a plane behind the origin gives false and the negative distance.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, _normal);
        float ndot = -Vector3.Dot(ray.origin, _normal) - _distance;
        if (Mathf.Approximately(vdot, 0f))
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        return enter > 0f;
    }

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        $"(normal:{_normal.ToString(format, formatProvider)}, distance:{_distance.ToString(MathFormat.Format(format, "F2"), MathFormat.Provider(formatProvider))})";
}
