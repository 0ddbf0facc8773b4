/*
 * Tests the engine's segment-to-box and segment-to-triangle distances and its box overlap test on
 * random shapes. The distance tests draw a case with Rand, ask the routine for the distance and
 * its two closest points, then bound the answer from both sides with SampledMin. The overlap test
 * has no exact reference, so it asserts only on pairs whose answer follows from a contained corner
 * or from the distance between centres. Fixed seeds make a failing case number repeatable.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Physics;

/// <summary>Closest-distance routines against dense sampling of the segment (point distances are exact).</summary>
public class GeometryTests
{
    const int Samples = 2000;

    static Vector3 Rand(Random r, float s) => new((r.NextSingle() * 2 - 1) * s, (r.NextSingle() * 2 - 1) * s, (r.NextSingle() * 2 - 1) * s);

    static float SampledMin(Vector3 a, Vector3 b, Func<Vector3, float> pointDistance)
    {
        float best = float.PositiveInfinity;
        // Both ends are included, so 2001 points are tried; a zero-length segment just tests one
        // point repeatedly.
        for (int i = 0; i <= Samples; i++) best = MathF.Min(best, pointDistance(Vector3.LerpUnclamped(a, b, i / (float)Samples)));
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Segment_to_box_distance_matches_sampling(int seed)
    {
        var r = new Random(seed);
        for (int k = 0; k < 300; k++)
        {
            var q = Quaternion.Euler(r.NextSingle() * 360, r.NextSingle() * 360, r.NextSingle() * 360);
            var box = new Obb { Center = Rand(r, 1), X = q * Vector3.right, Y = q * Vector3.up, Z = q * Vector3.forward, Half = new Vector3(0.2f + r.NextSingle(), 0.2f + r.NextSingle(), 0.2f + r.NextSingle()) };
            // Every fifth case shrinks the segment to a point, where dividing by its length would
            // break.
            Vector3 a = Rand(r, 3), b = k % 5 == 0 ? a : Rand(r, 3);
            float d = box.SegmentDistance(a, b, out var onSeg, out var onBox);
            float sampled = SampledMin(a, b, p => (box.ClosestPoint(p) - p).magnitude);
            // The samples lie on the segment, so their minimum cannot be below the true one beyond
            // rounding. It can be above it by at most one sample step, since moving a point by s
            // changes its distance by no more than s: a segment 10 long gives 0.005.
            Assert.True(d <= sampled + 1e-4f, $"case {k}: {d} above sampled {sampled}");
            Assert.True(d >= sampled - (b - a).magnitude / Samples - 1e-4f, $"case {k}: {d} below sampled {sampled}");
            Assert.Equal(d, (onSeg - onBox).magnitude, 3);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Segment_to_triangle_distance_matches_sampling(int seed)
    {
        var r = new Random(seed);
        for (int k = 0; k < 300; k++)
        {
            Vector3 p = Rand(r, 1), q = Rand(r, 1), t = Rand(r, 1), a = Rand(r, 2), b = Rand(r, 2);
            float d = SegmentTriangleDistance.Compute(a, b, p, q, t, out var onSeg, out var onTri);
            float sampled = SampledMin(a, b, x => (Geometry.ClosestOnTriangle(x, p, q, t) - x).magnitude);
            Assert.True(d <= sampled + 1e-4f, $"case {k}: {d} above sampled {sampled}");
            Assert.True(d >= sampled - (b - a).magnitude / Samples - 1e-4f, $"case {k}: {d} below sampled {sampled}");
            Assert.Equal(d, (onSeg - onTri).magnitude, 3);
        }
    }

    [Fact]
    public void Separating_axes_agree_with_corner_containment_for_boxes()
    {
        var r = new Random(9);
        for (int k = 0; k < 500; k++)
        {
            var qa = Quaternion.Euler(r.NextSingle() * 360, r.NextSingle() * 360, 0);
            var qb = Quaternion.Euler(0, r.NextSingle() * 360, r.NextSingle() * 360);
            // The half diagonals are about 0.91 and 0.75, so boxes with centres more than 1.66
            // apart cannot meet; the 2.2 used below leaves a margin.
            var a = new Obb { Center = Rand(r, 1.5f), X = qa * Vector3.right, Y = qa * Vector3.up, Z = qa * Vector3.forward, Half = new Vector3(0.5f, 0.3f, 0.7f) };
            var b = new Obb { Center = Rand(r, 1.5f), X = qb * Vector3.right, Y = qb * Vector3.up, Z = qb * Vector3.forward, Half = new Vector3(0.4f, 0.6f, 0.2f) };
            // Boxes can also cross with no corner inside the other, so false proves nothing here
            // and is not asserted on.
            bool cornerInside = Enumerable.Range(0, 8).Any(i => a.Contains(b.Corner(i)) || b.Contains(a.Corner(i)));
            if (cornerInside) Assert.True(Geometry.BoxBox(a, b), $"case {k}");
            // separated by more than the largest diagonal: never overlapping
            if ((a.Center - b.Center).magnitude > 2.2f) Assert.False(Geometry.BoxBox(a, b), $"case {k}");
        }
    }
}
