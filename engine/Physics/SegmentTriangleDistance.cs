/*
 * Measures how close a segment comes to a triangle, for WorldShape.PieceDistance, by first testing
 * whether the segment pierces the face and otherwise keeping the smallest of five squared
 * distances, with one root at the end.
 */
namespace NorvexVR.Engine;

internal static class SegmentTriangleDistance
{
    /// <summary>Closest points of segment a-b and triangle p-q-r; 0 when the segment pierces the triangle.</summary>
    public static float Compute(Vector3 a, Vector3 b, Vector3 p, Vector3 q, Vector3 r, out Vector3 onSeg, out Vector3 onTri)
    {
        var d = b - a;
        if (d.sqrMagnitude > Geometry.Parallel && Geometry.RayTriangle(a, d, p, q, r, out float th) && th <= 1f)
        {
            onSeg = onTri = a + d * th;
            return 0f;
        }
        // Without piercing, the nearest pair has a segment end or a triangle edge in it, so two
        // ends and three edges suffice.
        var c = Geometry.ClosestOnTriangle(a, p, q, r);
        float best = (c - a).sqrMagnitude;
        onSeg = a; onTri = c;
        c = Geometry.ClosestOnTriangle(b, p, q, r);
        float d2 = (c - b).sqrMagnitude;
        if (d2 < best) { best = d2; onSeg = b; onTri = c; }
        d2 = Geometry.SegmentSegment(a, b, p, q, out var c1, out var c2);
        if (d2 < best) { best = d2; onSeg = c1; onTri = c2; }
        d2 = Geometry.SegmentSegment(a, b, q, r, out c1, out c2);
        if (d2 < best) { best = d2; onSeg = c1; onTri = c2; }
        d2 = Geometry.SegmentSegment(a, b, r, p, out c1, out c2);
        if (d2 < best) { best = d2; onSeg = c1; onTri = c2; }
        return MathF.Sqrt(best);
    }
}
