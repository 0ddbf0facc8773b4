/*
 * Answers distance, ray and overlap questions about primitive shapes from the arguments alone; it
 * keeps no state, so calls need no order. The larger tests build on the smaller: RayCapsule uses
 * ClosestOnSegment and RaySphere, RayBoxLocal narrows one interval through three Slab calls, and
 * BoxTriangle tries its axes through Separated. Ray tests report the distance in t, which has a
 * meaning only when they return true. The box overlap tests look for one axis that separates the
 * shapes, so touching shapes count as overlapping.
 */
namespace NorvexVR.Engine;

/// <summary>Closest points, ray tests and separating-axis tests on primitive shapes, in world space.</summary>
internal static class Geometry
{
    /// <summary>
    /// Threshold below which a squared length counts as zero, which means a length of about 1e-6.
    /// Slab compares a plain direction component with it, and SegmentSegment scales it by both
    /// squared lengths.
    /// </summary>
    public const float Parallel = 1e-12f;

    /// <summary>
    /// Projects p on the line through a and b and clamps to the ends; t is the fraction from a to
    /// b. A segment of no length gives t = 0 and the point a, which avoids a division by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        t = len2 <= Parallel ? 0f : Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (s and t along each).</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The result is the squared distance between c1 and c2, so compare it with a squared
        // radius. Segments that shrink to a point are handled first, because the general case
        // divides by a and e.
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Parallel && e <= Parallel) { s = t = 0f; }
        else if (a <= Parallel) { s = 0f; t = Mathf.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Parallel) { t = 0f; s = Mathf.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // The denominator is a * e times the squared sine of the angle between the
                // segments, hence the relative threshold. Parallel segments have no single nearest
                // pair, so s starts at 0 and t follows from it.
                s = denom > Parallel * a * e ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the old s no longer fits and is solved again for that end.
                // For (0,0,0)-(4,0,0) and (1,1,0)-(2,2,0), s = 0 gives t = -1; t becomes 0, s
                // becomes 4/16 = 0.25, and the squared distance is 1.
                if (t < 0f) { t = 0f; s = Mathf.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathf.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).sqrMagnitude;
    }

    /// <summary>The point of triangle abc nearest to p (Voronoi regions).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners are tested before the edges next to them, and the interior is what remains, so
        // the order of these tests matters.
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab. With a = (0,0,0), b = (4,0,0), c = (0,4,0) and p = (1,-2,0), d1 = 4
        // and d3 = -12, so the point lies 4/16 along ab, at (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Ray against a triangle, both faces; t along the (not necessarily unit) direction.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs in the triangle's plane or the triangle has
        // no area. Its sign is not tested, which is why both faces are hit.
        if (MathF.Abs(det) < 1e-14f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>First entry of the ray into the sphere; false when the origin is inside or it misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        // The direction must be a unit vector, as the quadratic leaves out its squared length.
        // From 5 away, aimed at the centre of a sphere of radius 1: b = -5, cc = 24, disc = 1, t =
        // 4.
        t = 0f;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d), cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>First entry of a unit-direction ray into capsule a-b of radius r; false from inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        // A miss leaves t at infinity. Otherwise the nearest entry among the two end spheres and
        // the side of the cylinder wins.
        t = float.PositiveInfinity;
        if ((o - ClosestOnSegment(o, a, b, out _)).sqrMagnitude <= r * r) return false;
        bool any = false;
        if (RaySphere(o, d, a, r, out float ts) && ts < t) { t = ts; any = true; }
        if (RaySphere(o, d, b, r, out ts) && ts < t) { t = ts; any = true; }
        Vector3 ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 > Parallel)
        {
            Vector3 ax = ab / MathF.Sqrt(len2);
            Vector3 m = o - a;
            // Removing the part along the axis turns the cylinder into a circle. What is left of d
            // is no longer a unit vector, so the quadratic keeps qa; when qa is near zero the ray
            // follows the axis and can enter only through the end spheres.
            Vector3 dp = d - ax * Vector3.Dot(d, ax), mp = m - ax * Vector3.Dot(m, ax);
            float qa = Vector3.Dot(dp, dp), qb = Vector3.Dot(dp, mp), qc = Vector3.Dot(mp, mp) - r * r;
            if (qa > Parallel)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f && tc < t)
                    {
                        float h = Vector3.Dot(m + d * tc, ax);
                        // The side counts only between a and b; beyond them the end spheres
                        // decide.
                        if (h >= 0f && h * h <= len2) { t = tc; any = true; }
                    }
                }
            }
        }
        return any;
    }

    /// <summary>Slab test of a ray (origin and direction in the box's frame) against a box centred at the origin.</summary>
    public static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 h, out float t, out int axis, out float sign)
    {
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        axis = -1;
        sign = 0f;
        t = 0f;
        if (!Slab(o.x, d.x, h.x, 0, ref tMin, ref tMax, ref axis, ref sign)
            || !Slab(o.y, d.y, h.y, 1, ref tMin, ref tMax, ref axis, ref sign)
            || !Slab(o.z, d.z, h.z, 2, ref tMin, ref tMax, ref axis, ref sign)) return false;
        // A negative tMin also rejects a box that lies wholly behind the origin.
        if (axis < 0 || tMin < 0f) return false; // starts inside
        t = tMin;
        return true;
    }

    /// <summary>
    /// Cuts the interval [tMin, tMax] down to where the ray is between -hi and hi on one axis.
    /// Entering later than the axes before makes this the entry face, with the sign of its outward
    /// normal: oi = -5, di = 1, hi = 1 gives 4 to 6 and sign -1.
    /// </summary>
    static bool Slab(float oi, float di, float hi, int i, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        // A ray parallel to the faces never crosses them, so it only has to start between them;
        // this also avoids dividing by zero.
        if (MathF.Abs(di) < Parallel) return oi >= -hi && oi <= hi;
        float inv = 1f / di;
        float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
        float s = -1f;
        if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
        if (t0 > tMin) { tMin = t0; axis = i; sign = s; }
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }

    /// <summary>Whether two oriented boxes overlap (separating axes).</summary>
    public static bool BoxBox(in Obb a, in Obb b)
    {
        Span<float> r = stackalloc float[9], ar = stackalloc float[9];
        Vector3 t0 = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                // The small addition widens the boxes slightly, so that rounding on the cross
                // product of nearly parallel edges cannot report a false gap.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        Vector3 t = new(Vector3.Dot(t0, a.X), Vector3.Dot(t0, a.Y), Vector3.Dot(t0, a.Z));
        for (int i = 0; i < 3; i++)
        {
            float ra = a.Half[i], rb = b.Half.x * ar[i * 3] + b.Half.y * ar[i * 3 + 1] + b.Half.z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = a.Half.x * ar[j] + a.Half.y * ar[3 + j] + a.Half.z * ar[6 + j], rb = b.Half[j];
            if (MathF.Abs(t.x * r[j] + t.y * r[3 + j] + t.z * r[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The axis is the cross product of a's axis i and b's axis j. It is not normalized,
            // which is harmless because both sides of the comparison scale with its length.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = a.Half[i1] * ar[i2 * 3 + j] + a.Half[i2] * ar[i1 * 3 + j];
                float rb = b.Half[j1] * ar[i * 3 + j2] + b.Half[j2] * ar[i * 3 + j1];
                float d = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(d) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Whether an oriented box and a triangle overlap (separating axes).</summary>
    public static bool BoxTriangle(in Obb box, Vector3 a, Vector3 b, Vector3 c)
    {
        // In the box's frame its own face axes are the coordinate axes, so comparing the
        // triangle's extent with h covers them.
        Vector3 v0 = box.ToLocal(a), v1 = box.ToLocal(b), v2 = box.ToLocal(c), h = box.Half;
        for (int i = 0; i < 3; i++)
        {
            float mn = MathF.Min(v0[i], MathF.Min(v1[i], v2[i])), mx = MathF.Max(v0[i], MathF.Max(v1[i], v2[i]));
            if (mn > h[i] || mx < -h[i]) return false;
        }
        Vector3 n = Vector3.Cross(v1 - v0, v2 - v0);
        if (Separated(n, v0, v1, v2, h)) return false;
        Span<Vector3> edges = [v1 - v0, v2 - v1, v0 - v2];
        for (int i = 0; i < 3; i++)
            for (int e = 0; e < 3; e++)
            {
                var unit = i == 0 ? Vector3.right : i == 1 ? Vector3.up : Vector3.forward;
                if (Separated(Vector3.Cross(unit, edges[e]), v0, v1, v2, h)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the triangle's extent along the axis with the box's radius r about the origin; the
    /// axis need not be a unit vector.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        // Parallel edges or a triangle without area give no usable axis, so the decision is left
        // to the others.
        if (axis.sqrMagnitude < 1e-12f) return false;
        float p0 = Vector3.Dot(axis, v0), p1 = Vector3.Dot(axis, v1), p2 = Vector3.Dot(axis, v2);
        float r = h.x * MathF.Abs(axis.x) + h.y * MathF.Abs(axis.y) + h.z * MathF.Abs(axis.z);
        return MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r;
    }
}
