/*
 * Answers geometric questions about a rotated box by moving points into its own frame, where the
 * box spans -Half to Half on each axis, and moving results back to world space. The dot products
 * invert ToWorld only while X, Y and Z are unit length and perpendicular, which nothing here
 * checks. SegmentDistance builds on the point tests, trying cheap cases before it compares edges.
 */
namespace NorvexVR.Engine;

/// <summary>An oriented box: centre, three unit axes and half extents along them.</summary>
internal struct Obb
{
    public Vector3 Center, X, Y, Z, Half;

    public readonly Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, X), Vector3.Dot(d, Y), Vector3.Dot(d, Z));
    }

    /// <summary>
    /// Leaves out Center, since a direction has no position; use ToLocal for points.
    /// </summary>
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, X), Vector3.Dot(d, Y), Vector3.Dot(d, Z));

    public readonly Vector3 ToWorld(Vector3 l) => Center + X * l.x + Y * l.y + Z * l.z;

    public readonly Vector3 DirToWorld(Vector3 l) => X * l.x + Y * l.y + Z * l.z;

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var l = ToLocal(p);
        return ToWorld(new Vector3(Mathf.Clamp(l.x, -Half.x, Half.x), Mathf.Clamp(l.y, -Half.y, Half.y), Mathf.Clamp(l.z, -Half.z, Half.z)));
    }

    public readonly bool Contains(Vector3 p)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.x) <= Half.x && MathF.Abs(l.y) <= Half.y && MathF.Abs(l.z) <= Half.z;
    }

    /// <summary>
    /// Bits 0, 1 and 2 of i pick the positive side on X, Y and Z: i = 5 gives +X, -Y, +Z.
    /// </summary>
    public readonly Vector3 Corner(int i) => ToWorld(new Vector3((i & 1) != 0 ? Half.x : -Half.x, (i & 2) != 0 ? Half.y : -Half.y, (i & 4) != 0 ? Half.z : -Half.z));

    public readonly Bounds WorldBounds()
    {
        // Each world extent sums the axes' absolute shares: half extents of 1 turned 45 degrees
        // about Z reach about 1.414 along world x and y.
        var e = new Vector3(
            MathF.Abs(X.x) * Half.x + MathF.Abs(Y.x) * Half.y + MathF.Abs(Z.x) * Half.z,
            MathF.Abs(X.y) * Half.x + MathF.Abs(Y.y) * Half.y + MathF.Abs(Z.y) * Half.z,
            MathF.Abs(X.z) * Half.x + MathF.Abs(Y.z) * Half.y + MathF.Abs(Z.z) * Half.z);
        return new Bounds(Center, e * 2f);
    }

    /// <summary>Whether both local points lie beyond the same face and within its edges.</summary>
    readonly bool SameFacePrism(Vector3 la, Vector3 lb, out int axis)
    {
        axis = -1;
        for (int i = 0; i < 3; i++)
        {
            bool outA = MathF.Abs(la[i]) > Half[i], outB = MathF.Abs(lb[i]) > Half[i];
            if (!outA && !outB) continue;
            // Fails if the ends differ on this axis, or a second axis is also outside. With Half
            // (1,1,1), (2,0,0) and (3,0.5,0) pass with axis 0, but (3,2,0) as the second end
            // fails.
            if (!outA || !outB || axis >= 0 || MathF.Sign(la[i]) != MathF.Sign(lb[i])) return false;
            axis = i;
        }
        return axis >= 0;
    }

    /// <summary>Closest points between the segment a-b and the box; distance 0 when they meet.</summary>
    public readonly float SegmentDistance(Vector3 a, Vector3 b, out Vector3 onSeg, out Vector3 onBox)
    {
        Vector3 la = ToLocal(a), lb = ToLocal(b), ld = lb - la;
        if (SameFacePrism(la, lb, out int face))
        {
            // the whole segment faces one side of the box: the distance is linear along it, least at an end
            float da = MathF.Abs(la[face]) - Half[face], db = MathF.Abs(lb[face]) - Half[face];
            onSeg = da <= db ? a : b;
            var l = da <= db ? la : lb;
            // The other two coordinates already lie within the face, so moving this one onto it
            // gives the closest point.
            l[face] = MathF.Sign(l[face]) * Half[face];
            onBox = ToWorld(l);
            return MathF.Min(da, db);
        }
        float len = ld.magnitude;
        if (len > Geometry.Parallel)
        {
            // does the segment pass through the box?
            if (Contains(a)) { onSeg = onBox = a; return 0f; }
            // The direction is divided by len, so t is a distance and must not exceed len.
            if (Geometry.RayBoxLocal(la, ld / len, Half, out float t, out _, out _) && t <= len)
            {
                onSeg = onBox = ToWorld(la + ld * (t / len));
                return 0f;
            }
        }
        else if (Contains(a)) { onSeg = onBox = a; return 0f; }

        // The segment misses the box here, so the least distance involves a segment end or a box
        // edge. Candidates are compared as squares, and the root is taken once at the end.
        float best = float.PositiveInfinity;
        onSeg = a; onBox = a;
        var ca = ClosestPoint(a);
        float d2 = (ca - a).sqrMagnitude;
        if (d2 < best) { best = d2; onSeg = a; onBox = ca; }
        var cb = ClosestPoint(b);
        d2 = (cb - b).sqrMagnitude;
        if (d2 < best) { best = d2; onSeg = b; onBox = cb; }
        for (int axis = 0; axis < 3; axis++)
        {
            // u and v are the axes across the edge; k picks their signs, giving four parallel
            // edges per axis, twelve in all.
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int k = 0; k < 4; k++)
            {
                var p = Vector3.zero;
                p[u] = (k & 1) != 0 ? Half[u] : -Half[u];
                p[v] = (k & 2) != 0 ? Half[v] : -Half[v];
                var q = p;
                p[axis] = -Half[axis];
                q[axis] = Half[axis];
                d2 = Geometry.SegmentSegment(a, b, ToWorld(p), ToWorld(q), out var c1, out var c2);
                if (d2 < best) { best = d2; onSeg = c1; onBox = c2; }
            }
        }
        return MathF.Sqrt(best);
    }
}
