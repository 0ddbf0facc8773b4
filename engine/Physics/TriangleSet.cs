/*
 * Keeps a mesh's triangles in world space and answers ray and box queries on them through a tree
 * of triangle boxes. Rebuild fills the vertices, indices and tree together, and must run again
 * when the mesh or its matrix changes. Raycast looks for the nearest hit, while Near gives only
 * candidates by box, which WorldShape and ShapeContact then test triangle by triangle.
 */
namespace NorvexVR.Engine;

/// <summary>The triangles of a mesh collider in world space, with a tree over them.</summary>
internal sealed class TriangleSet
{
    public Vector3[] Vertices = [];
    public int[] Indices = [];
    public readonly AabbTree Tree = new(4);
    public int TriangleCount => Indices.Length / 3;

    public void Rebuild(Vector3[] local, int[] indices, in Matrix4x4 m)
    {
        if (Vertices.Length != local.Length) Vertices = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) Vertices[i] = m.MultiplyPoint3x4(local[i]);
        // The index array is kept, not copied, so a later change to it would leave the tree's
        // boxes stale.
        Indices = indices;
        var boxes = new Bounds[TriangleCount];
        for (int t = 0; t < boxes.Length; t++)
        {
            Corners(t, out var a, out var b, out var c);
            var bb = new Bounds(a, Vector3.zero);
            bb.Encapsulate(b);
            bb.Encapsulate(c);
            boxes[t] = bb;
        }
        Tree.Build(boxes);
    }

    public void Corners(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Vertices[Indices[t * 3]];
        b = Vertices[Indices[t * 3 + 1]];
        c = Vertices[Indices[t * 3 + 2]];
    }

    /// <summary>The face normal of a triangle wound clockwise as seen from its front.</summary>
    public Vector3 Normal(int t)
    {
        Corners(t, out var a, out var b, out var c);
        return Vector3.Cross(b - a, c - a).normalized;
    }

    public Bounds Bounds()
    {
        if (Vertices.Length == 0) return default;
        var bb = new Bounds(Vertices[0], Vector3.zero);
        foreach (var v in Vertices) bb.Encapsulate(v);
        return bb;
    }

    struct RayVisit : IRayVisitor
    {
        public TriangleSet Set;
        public Vector3 O, D;
        public bool BackFaces;
        public int Best;

        public float Visit(int t, float tMax)
        {
            Set.Corners(t, out var a, out var b, out var c);
            // The cross product points to the front, so a ray running with it or along the face is
            // skipped; returning tMax leaves the search limit as it was.
            if (!BackFaces && Vector3.Dot(Vector3.Cross(b - a, c - a), D) >= 0f) return tMax;
            if (Geometry.RayTriangle(O, D, a, b, c, out float th) && th <= tMax) { Best = t; return th; }
            return tMax;
        }
    }

    public bool Raycast(Vector3 o, Vector3 d, float maxT, bool backFaces, out float t, out int tri)
    {
        var v = new RayVisit { Set = this, O = o, D = d, BackFaces = backFaces, Best = -1 };
        t = maxT;
        // Passed by ref because RayVisit is a struct: Best must be written to this v, not to a
        // copy.
        Tree.Ray(o, d, maxT, 0f, ref v);
        tri = v.Best;
        if (tri < 0) return false;
        // the visitor narrowed the limit to the nearest hit; recompute it exactly
        Corners(tri, out var a, out var b, out var c);
        Geometry.RayTriangle(o, d, a, b, c, out t);
        return true;
    }

    struct Collect : IBoxVisitor
    {
        public List<int> Into;
        public void Visit(int item) => Into.Add(item);
    }

    /// <summary>
    /// One list per thread, shared by all sets: a Near call inside a loop over an earlier result
    /// would clear the list being walked.
    /// </summary>
    [ThreadStatic] static List<int>? scratch;

    /// <summary>Triangles whose boxes overlap the given box; the list is reused by the next call.</summary>
    public List<int> Near(Bounds box)
    {
        var list = scratch ??= new List<int>();
        list.Clear();
        var v = new Collect { Into = list };
        Tree.Overlap(box, ref v);
        return list;
    }
}
