namespace NorvexVR.Engine;

/// <summary>
/// The nearest approach of two placed shapes, for contacts: one point on the surface of one of them, the normal from b towards a and the
/// separation (negative when they overlap). Spheres and capsules are exact; boxes against boxes use the face
/// axes only; a mesh against a mesh counts the first one as the box of its bounds.
/// </summary>
internal static class ShapeContact
{
    /// <summary>False when the shapes are farther apart than <paramref name="reach"/>.</summary>
    public static bool Find(in WorldShape a, in WorldShape b, float reach, out Vector3 point, out Vector3 normal, out float separation)
    {
        point = normal = default;
        separation = 0f;
        if (a.Kind == ShapeKind.None || b.Kind == ShapeKind.None) return false;
        if (IsRound(a.Kind)) return RoundAgainst(a, b, reach, out point, out normal, out separation);
        if (IsRound(b.Kind))
        {
            if (!RoundAgainst(b, a, reach, out point, out normal, out separation)) return false;
            normal = -normal;
            return true;
        }
        var boxA = a.Kind == ShapeKind.Box ? a.Box : BoundsBox(a.Mesh!.Bounds());
        if (b.Kind == ShapeKind.Box) return BoxBox(boxA, b.Box, reach, out point, out normal, out separation);
        return BoxMesh(boxA, b, reach, out point, out normal, out separation);
    }

    static bool IsRound(ShapeKind k) => k is ShapeKind.Sphere or ShapeKind.Capsule;

    static Obb BoundsBox(Bounds b) => new() { Center = b.center, X = Vector3.right, Y = Vector3.up, Z = Vector3.forward, Half = b.extents };

    static Vector3 CenterOf(in WorldShape s) => s.Kind switch
    {
        ShapeKind.Sphere => s.A,
        ShapeKind.Capsule => (s.A + s.B) * 0.5f,
        ShapeKind.Box => s.Box.Center,
        _ => s.Bounds().center,
    };

    static bool RoundAgainst(in WorldShape round, in WorldShape other, float reach, out Vector3 point, out Vector3 normal, out float separation)
    {
        var b = round.Kind == ShapeKind.Capsule ? round.B : round.A;
        float dist = other.SegmentDistance(round.A, b, round.Radius + reach + 0.01f, out var onSeg, out var onShape);
        separation = dist - round.Radius;
        point = onShape;
        if (separation > reach) { normal = default; return false; }
        var d = onSeg - onShape;
        float len = d.magnitude;
        if (len > 1e-6f) normal = d / len;
        else
        {
            // the segment reaches into the other shape: push out from its centre
            var away = CenterOf(round) - CenterOf(other);
            normal = away.sqrMagnitude > 1e-12f ? away.normalized : Vector3.up;
        }
        return true;
    }

    static bool BoxBox(in Obb a, in Obb b, float reach, out Vector3 point, out Vector3 normal, out float separation)
    {
        var d = a.Center - b.Center;
        float best = float.PositiveInfinity;
        normal = Vector3.up;
        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            float along = Vector3.Dot(d, axis);
            float gap = MathF.Abs(along) - Radius(a, axis) - Radius(b, axis);
            // the separating face axis with the largest gap, or the least overlap when all overlap
            if (i == 0 || gap > -best)
            {
                best = -gap;
                normal = along >= 0f ? axis : -axis;
            }
        }
        separation = -best;
        point = (a.ClosestPoint(b.Center) + b.ClosestPoint(a.Center)) * 0.5f;
        if (separation > reach) return false;
        // face axes alone can miss a gap along an edge pair: confirm with the full test
        var grown = b;
        grown.Half += new Vector3(reach, reach, reach);
        return Geometry.BoxBox(a, grown);
    }

    static float Radius(in Obb box, Vector3 axis) =>
        box.Half.x * MathF.Abs(Vector3.Dot(box.X, axis)) + box.Half.y * MathF.Abs(Vector3.Dot(box.Y, axis)) + box.Half.z * MathF.Abs(Vector3.Dot(box.Z, axis));

    static bool BoxMesh(in Obb a, in WorldShape mesh, float reach, out Vector3 point, out Vector3 normal, out float separation)
    {
        point = normal = default;
        separation = 0f;
        var grown = a;
        grown.Half += new Vector3(reach, reach, reach);
        float bestD2 = float.PositiveInfinity;
        bool any = false;
        foreach (int t in mesh.Mesh!.Near(grown.WorldBounds()))
        {
            mesh.Mesh.Corners(t, out var p, out var q, out var r);
            if (!Geometry.BoxTriangle(grown, p, q, r)) continue;
            var c = Geometry.ClosestOnTriangle(a.Center, p, q, r);
            float d2 = (c - a.Center).sqrMagnitude;
            if (any && d2 >= bestD2) continue;
            any = true;
            bestD2 = d2;
            point = c;
            var n = mesh.Mesh.Normal(t);
            normal = Vector3.Dot(n, a.Center - c) < 0f ? -n : n;
        }
        if (!any) return false;
        separation = Vector3.Dot(a.Center - point, normal) - Radius(a, normal);
        return true;
    }
}
