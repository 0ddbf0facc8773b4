/*
 * Checks the built-in primitive shapes and the rules a Mesh enforces on its data. The shape tests
 * walk the index array three at a time and derive each triangle's facing from the cross product of
 * two edges, so they test winding and not only the stored normals. The other tests feed bad
 * indices or deltas first, then good ones, to show that a refusal leaves the mesh usable.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A count of 0 means that the number of triangles is not checked; the cube's 12 are two for
    /// each of six faces.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 12)]
    [InlineData(PrimitiveType.Sphere, 0)]
    [InlineData(PrimitiveType.Capsule, 0)]
    [InlineData(PrimitiveType.Cylinder, 0)]
    public void Closed_primitives_face_outward(PrimitiveType type, int exactTriangles)
    {
        var m = Primitives.GetMesh(type);
        var v = m.vertices;
        var t = m.triangles;
        if (exactTriangles > 0) Assert.Equal(exactTriangles * 3, t.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product points to the side from which the winding is seen as the front;
            // its length is twice the area, so zero means a collapsed triangle.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The direction is taken from the shape's inner axis, not just its centre. For a
            // capsule, y loses 0.5 towards zero: 0.8 becomes 0.3, and 0.3 on the straight side
            // becomes 0. The cylinder's 0.999 leaves a cap at y = 1 a small upward part and its
            // side none.
            var outward = type == PrimitiveType.Cube ? centroid : new Vector3(centroid.x, type == PrimitiveType.Sphere ? centroid.y : Math.Sign(centroid.y) * Math.Max(0f, Math.Abs(centroid.y) - (type == PrimitiveType.Capsule ? 0.5f : 0.999f)), centroid.z);
            Assert.True(face.sqrMagnitude > 0f, $"degenerate triangle {i / 3}");
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {i / 3} of {type} faces inward");
        }
        foreach (var n in m.normals) Assert.Equal(1f, n.magnitude, 3);
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Cube, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 0f, 0f, 0f, 1f, 2f, 1f)]
    public void Primitive_sizes_and_facing(PrimitiveType type, float nx, float ny, float nz, float sx, float sy, float sz)
    {
        var m = Primitives.GetMesh(type);
        Approx.Equal(new Vector3(sx, sy, sz), m.bounds.size);
        // A zero normal marks the closed shapes, which have no single facing; only their size is
        // checked.
        if (nx == 0f && ny == 0f && nz == 0f) return;
        var v = m.vertices;
        var t = m.triangles;
        var expected = new Vector3(nx, ny, nz);
        for (int i = 0; i < t.Length; i += 3)
            Approx.Equal(expected, Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).normalized);
        var copy = Primitives.Build(type);
        // Recalculated normals come from the triangles and must agree with the flat shape's facing
        // at each vertex.
        copy.RecalculateNormals();
        foreach (var n in copy.normals) Approx.Equal(expected, n);
    }

    [Fact]
    public void Triangles_out_of_range_are_refused_and_bounds_follow_vertices()
    {
        var m = new Mesh { vertices = [new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 3, -1)] };
        // Three vertices allow indices 0 to 2, and the index count must be a multiple of three.
        Assert.Throws<ArgumentException>(() => m.triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => m.triangles = [0, 1]);
        m.triangles = [0, 1, 2];
        Approx.Equal(new Vector3(1f, 1.5f, -0.5f), m.bounds.center);
        Approx.Equal(new Vector3(2f, 3f, 1f), m.bounds.size);
        m.subMeshCount = 2;
        m.SetTriangles([2, 1, 0], 1);
        // Reading triangles joins the sub-meshes in order; raising the count kept the first one's
        // indices.
        Assert.Equal([0, 1, 2, 2, 1, 0], m.triangles);
        Assert.Equal(-1, m.GetBlendShapeIndex("x"));
    }

    [Fact]
    public void Blend_shape_deltas_must_match_vertices()
    {
        var m = Primitives.Build(PrimitiveType.Quad);
        Assert.Throws<ArgumentException>(() => m.AddBlendShapeFrame("a", 100f, new Vector3[3], null, null));
        // The refused call left no shape behind, so the same name and weight are accepted here at
        // index 0; a second frame at that weight is then refused.
        m.AddBlendShapeFrame("a", 100f, new Vector3[4], null, null);
        Assert.Throws<ArgumentException>(() => m.AddBlendShapeFrame("a", 100f, new Vector3[4], null, null));
        Assert.Equal(0, m.GetBlendShapeIndex("a"));
        Assert.Equal("a", m.GetBlendShapeName(0));
    }
}
