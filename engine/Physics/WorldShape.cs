/*
 * Holds one placed collider shape as a tagged value and answers bounds, ray, distance and overlap
 * queries by switching on Kind. Kind decides which fields count: A, B and Radius for round shapes,
 * Box for boxes, Mesh for triangle meshes. Copies are independent except for Mesh, which they
 * share by reference. Mesh queries narrow the triangles down through TriangleSet before the exact
 * tests. ShapeContact builds contacts on SegmentDistance, and Rigidbody tests its moves with
 * Translated copies.
 */
namespace NorvexVR.Engine;

internal enum ShapeKind : byte { None, Sphere, Capsule, Box, Mesh }

/// <summary>A collider's shape placed in world space, recomputed when its transform or settings change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A, B;     // sphere centre; capsule segment ends
    public float Radius;
    public Obb Box;
    public TriangleSet? Mesh;

    public readonly Bounds Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: return new Bounds(A, Vector3.one * (2f * Radius));
            case ShapeKind.Capsule:
                {
                    var bb = new Bounds((A + B) * 0.5f, Vector3.Max(A, B) - Vector3.Min(A, B));
                    // A segment from (0,-1,0) to (0,1,0) with radius 0.5 starts with size (0,2,0)
                    // and grows to (1,3,1).
                    bb.Expand(2f * Radius);
                    return bb;
                }
            case ShapeKind.Box: return Box.WorldBounds();
            case ShapeKind.Mesh: return Mesh!.Bounds();
            default: return default;
        }
    }

    /// <summary>First surface hit along a unit direction; hits from inside a solid are not reported.</summary>
    public readonly bool Raycast(Vector3 o, Vector3 d, float maxT, bool backFaces, out float t, out Vector3 n, out int tri)
    {
        tri = -1;
        n = default;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                if (!Geometry.RaySphere(o, d, A, Radius, out t) || t > maxT) return false;
                n = (o + d * t - A).normalized;
                return true;
            case ShapeKind.Capsule:
                if (!Geometry.RayCapsule(o, d, A, B, Radius, out t) || t > maxT) return false;
                {
                    var p = o + d * t;
                    n = (p - Geometry.ClosestOnSegment(p, A, B, out _)).normalized;
                }
                return true;
            case ShapeKind.Box:
                if (!Geometry.RayBoxLocal(Box.ToLocal(o), Box.DirToLocal(d), Box.Half, out t, out int axis, out float sign) || t > maxT) return false;
                n = Box.Axis(axis) * sign;
                return true;
            case ShapeKind.Mesh:
                if (!Mesh!.Raycast(o, d, maxT, backFaces, out t, out tri)) return false;
                n = Mesh.Normal(tri);
                // With backFaces on, the ray may meet the back of a triangle, so the normal is
                // turned against the ray.
                if (Vector3.Dot(n, d) > 0f) n = -n;
                return true;
        }
        t = 0f;
        return false;
    }

    /// <summary>
    /// Distance from segment a-b to the shape with the closest points; 0 when they meet. For meshes only
    /// triangles within <paramref name="searchRadius"/> are looked at: beyond it the answer is that radius,
    /// which is never more than the true distance.
    /// </summary>
    public readonly float SegmentDistance(Vector3 a, Vector3 b, float searchRadius, out Vector3 onSeg, out Vector3 onShape)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                {
                    onSeg = Geometry.ClosestOnSegment(A, a, b, out _);
                    var d = onSeg - A;
                    float len = d.magnitude;
                    // Inside the sphere both points coincide and give no direction; ShapeContact
                    // then falls back on the centres. Outside, radius 1 and a nearest point 3 from
                    // the centre give distance 2.
                    if (len <= Radius) { onShape = onSeg; return 0f; }
                    onShape = A + d * (Radius / len);
                    return len - Radius;
                }
            case ShapeKind.Capsule:
                {
                    // SegmentSegment returns a squared distance to the capsule's axis, so the
                    // radius comes off only after the root.
                    float d2 = Geometry.SegmentSegment(a, b, A, B, out onSeg, out var axis);
                    float len = MathF.Sqrt(d2);
                    if (len <= Radius) { onShape = onSeg; return 0f; }
                    onShape = axis + (onSeg - axis) * (Radius / len);
                    return len - Radius;
                }
            case ShapeKind.Box:
                return Box.SegmentDistance(a, b, out onSeg, out onShape);
            case ShapeKind.Mesh:
                return MeshSegmentDistance(a, b, searchRadius, out onSeg, out onShape);
        }
        // An empty shape is infinitely far away, so no finite reach accepts it.
        onSeg = onShape = a;
        return float.PositiveInfinity;
    }

    readonly float MeshSegmentDistance(Vector3 a, Vector3 b, float searchRadius, out Vector3 onSeg, out Vector3 onShape)
    {
        var box = new Bounds((a + b) * 0.5f, Vector3.Max(a, b) - Vector3.Min(a, b));
        box.Expand(2f * searchRadius);
        // Starting from the search radius lets only closer triangles count. With none, that radius
        // is returned and both points stay at a, which is no contact. RoundAgainst searches 0.01
        // past its reach, so it rejects such a miss: radius 0.5 and reach 0.1 search 0.61, and the
        // separation comes out as 0.11.
        float best = searchRadius * searchRadius;
        onSeg = a; onShape = a;
        bool found = false;
        foreach (int t in Mesh!.Near(box))
        {
            float dist = PieceDistance(t, a, b, out var s1, out var s2);
            if (dist * dist < best) { best = dist * dist; onSeg = s1; onShape = s2; found = true; }
            if (dist == 0f) return 0f;
        }
        return found ? MathF.Sqrt(best) : searchRadius;
    }

    /// <summary>Distance to one convex piece: the whole shape (piece -1) or one triangle of a mesh.</summary>
    public readonly float PieceDistance(int piece, Vector3 a, Vector3 b, out Vector3 onSeg, out Vector3 onShape)
    {
        // For a mesh, twice this radius is still finite when the search box grows, while its
        // square overflows to infinity, so the first triangle at a finite distance is taken.
        if (piece < 0) return SegmentDistance(a, b, float.MaxValue / 4f, out onSeg, out onShape);
        Mesh!.Corners(piece, out var p, out var q, out var r);
        return SegmentTriangleDistance.Compute(a, b, p, q, r, out onSeg, out onShape);
    }

    /// <summary>
    /// The normal of the surface at a contact, for walkability: on a box edge or corner the face that
    /// points most upwards, on a triangle its face normal turned towards the contact side.
    /// </summary>
    public readonly Vector3 SurfaceNormal(int piece, Vector3 point, Vector3 contactNormal, Vector3 up)
    {
        if (Kind == ShapeKind.Box)
        {
            var l = Box.ToLocal(point);
            Vector3 best = contactNormal;
            float bestUp = float.NegativeInfinity;
            for (int i = 0; i < 3; i++)
            {
                // Keeps the faces the point lies on, within 1e-4. For an upright box with half
                // sizes 0.5 and the local point (0.5, 0.5, 0), x and y pass with upward parts 0
                // and 1, so the top face wins; z is skipped. If no face passes, contactNormal is
                // returned.
                if (MathF.Abs(l[i]) < Box.Half[i] - 1e-4f) continue;
                var n = Box.Axis(i) * (l[i] >= 0f ? 1f : -1f);
                float u = Vector3.Dot(n, up);
                if (u > bestUp) { bestUp = u; best = n; }
            }
            return best;
        }
        if (Kind == ShapeKind.Mesh && piece >= 0)
        {
            var n = Mesh!.Normal(piece);
            return Vector3.Dot(n, contactNormal) < 0f ? -n : n;
        }
        return contactNormal;
    }

    /// <summary>
    /// Moves the points without looking at Kind. Mesh triangles stay where they are, so
    /// Rigidbody.Blocked swaps a mesh for the box of its bounds before calling this.
    /// </summary>
    public readonly WorldShape Translated(Vector3 delta)
    {
        var s = this;
        s.A += delta;
        s.B += delta;
        s.Box.Center += delta;
        return s;
    }

    public readonly bool OverlapsBox(in Obb box)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: return (box.ClosestPoint(A) - A).sqrMagnitude <= Radius * Radius;
            case ShapeKind.Capsule: return box.SegmentDistance(A, B, out _, out _) <= Radius;
            case ShapeKind.Box: return Geometry.BoxBox(Box, box);
            case ShapeKind.Mesh:
                // Near compares boxes only, so BoxTriangle decides; the first triangle that meets
                // the box ends the search.
                foreach (int t in Mesh!.Near(box.WorldBounds()))
                {
                    Mesh.Corners(t, out var p, out var q, out var r);
                    if (Geometry.BoxTriangle(box, p, q, r)) return true;
                }
                return false;
        }
        return false;
    }
}
