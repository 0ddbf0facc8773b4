namespace NorvexVR.Engine;

/// <summary>
/// A collider made of triangles in the object's local space, wound clockwise as seen from the front.
/// Rays hit front faces only (see <see cref="Physics.queriesHitBackfaces"/>); sweeps and overlaps touch both.
/// A convex mesh collider stands for a solid and is approximated by the box of its local bounds.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SceneField] Vector3[] vertices = [];
    [SceneField] int[] triangles = [];
    [SceneField] bool isConvex;
    readonly TriangleSet worldTriangles = new();

    /// <summary>Solid, approximated by the box of the local bounds.</summary>
    public bool convex { get => isConvex; set { isConvex = value; ShapeChanged(); } }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    /// <summary>Replaces the triangles: three vertex indices per triangle.</summary>
    public void SetTriangles(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("Triangles come as three indices each.", nameof(meshTriangles));
        foreach (int i in meshTriangles)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentOutOfRangeException(nameof(meshTriangles), $"Index {i} is outside the {meshVertices.Length} vertices.");
        vertices = (Vector3[])meshVertices.Clone();
        triangles = (int[])meshTriangles.Clone();
        ShapeChanged();
    }

    internal override void BuildShape(ref WorldShape s, in Matrix4x4 m)
    {
        if (isConvex || triangles.Length == 0)
        {
            var b = LocalBounds();
            BoxShape(ref s, m, b.center, b.size);
            if (vertices.Length == 0) s.Kind = ShapeKind.None;
            return;
        }
        worldTriangles.Rebuild(vertices, triangles, m);
        s.Kind = ShapeKind.Mesh;
        s.Mesh = worldTriangles;
    }

    Bounds LocalBounds()
    {
        if (vertices.Length == 0) return default;
        var b = new Bounds(vertices[0], Vector3.zero);
        foreach (var v in vertices) b.Encapsulate(v);
        return b;
    }
}
