/*
 * Generates the built-in shapes from code and caches one mesh per shape. Create asks GetMesh for
 * the cached mesh, which calls Build on first use or after the cached one was destroyed. Build
 * chooses the surfaces for a shape, and a MeshBuilder collects their vertices and triangles in
 * shared lists before ToMesh turns them into a Mesh. Each surface therefore offsets its indices by
 * the vertex count at its start.
 */
namespace NorvexVR.Engine;

/// <summary>The built-in shapes: shared meshes and ready-made objects with a filter and a renderer.</summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> shared = new();
    /// <summary>
    /// Held during the build as well, so two threads asking for the same shape get the same mesh.
    /// </summary>
    static readonly object gate = new();

    /// <summary>
    /// The shared mesh of a shape: cube and sphere of size 1, a 10 × 10 plane facing +y, a 1 × 1 quad
    /// facing −z, a capsule and a cylinder 2 high and 1 wide along y.
    /// </summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        lock (gate)
        {
            // A cached mesh may have been destroyed by a user, so the entry is checked for life
            // and replaced when dead.
            if (!shared.TryGetValue(type, out var mesh) || !EngineObject.IsAlive(mesh))
            {
                mesh = Build(type);
                shared[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>A new object holding the shape with the default lit material.</summary>
    public static SceneObject Create(PrimitiveType type)
    {
        var so = new SceneObject(type.ToString());
        // Assigned as shared, so the filter makes its own copy once its mesh property is read;
        // edits made through sharedMesh would reach every object using the shape.
        so.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        so.AddComponent<MeshRenderer>().sharedMaterial = Material.defaultMaterial;
        return so;
    }

    /// <summary>A new mesh of the shape that the caller may edit.</summary>
    public static Mesh Build(PrimitiveType type)
    {
        // A value outside the enum matches no case and yields an empty mesh, which MeshRenderer
        // does not draw.
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                // Six separate faces give 24 vertices instead of 8, because each corner needs a
                // different normal and texture coordinate per face.
                b.Face(new Vector3(0, 0, -0.5f), new Vector3(0, 0, -1), Vector3.up, 1, 1, 1);
                b.Face(new Vector3(0, 0, 0.5f), new Vector3(0, 0, 1), Vector3.up, 1, 1, 1);
                b.Face(new Vector3(-0.5f, 0, 0), Vector3.left, Vector3.up, 1, 1, 1);
                b.Face(new Vector3(0.5f, 0, 0), Vector3.right, Vector3.up, 1, 1, 1);
                b.Face(new Vector3(0, 0.5f, 0), Vector3.up, Vector3.forward, 1, 1, 1);
                b.Face(new Vector3(0, -0.5f, 0), Vector3.down, Vector3.back, 1, 1, 1);
                break;
            case PrimitiveType.Plane:
                // Ten cells a side make 11 × 11 = 121 vertices and 200 triangles.
                b.Face(Vector3.zero, Vector3.up, Vector3.forward, 10, 10, 10);
                break;
            case PrimitiveType.Quad:
                b.Face(Vector3.zero, Vector3.back, Vector3.up, 1, 1, 1);
                break;
            case PrimitiveType.Sphere:
                // The profile runs from the bottom pole to the top: t = 0 gives radius 0 at y =
                // -0.5, and t = 0.5 gives radius 0.5 at y = 0.
                b.Revolve(24, 16, t => new Vector2(0.5f * MathF.Sin(t * MathF.PI), -0.5f * MathF.Cos(t * MathF.PI)),
                    t => new Vector2(MathF.Sin(t * MathF.PI), -MathF.Cos(t * MathF.PI)));
                break;
            case PrimitiveType.Capsule:
                // Two hemispheres of radius 0.5 joined by a straight part from y = −0.5 to 0.5.
                b.Revolve(24, 18, t =>
                {
                    // The offset jumps at the middle: t = 0.4999 lands near y = -0.5 and t =
                    // 0.5001 near y = 0.5, and the quads between those two rings form the straight
                    // part.
                    float a = t * MathF.PI, off = t < 0.5f ? -0.5f : 0.5f;
                    return new Vector2(0.5f * MathF.Sin(a), -0.5f * MathF.Cos(a) + off);
                }, t => new Vector2(MathF.Sin(t * MathF.PI), -MathF.Cos(t * MathF.PI)), seam: 0.5f);
                break;
            case PrimitiveType.Cylinder:
                b.Revolve(24, 1, t => new Vector2(0.5f, -1f + 2f * t), _ => new Vector2(1f, 0f));
                // The caps add their own rim vertices, since the side's normals point outwards and
                // the caps' along y; sharing them would round the edge in the lighting.
                b.Disc(new Vector3(0, 1, 0), Vector3.up, 24);
                b.Disc(new Vector3(0, -1, 0), Vector3.down, 24);
                break;
        }
        var mesh = b.ToMesh();
        mesh.name = type.ToString();
        return mesh;
    }

    sealed class MeshBuilder
    {
        readonly List<Vector3> v = [];
        readonly List<Vector3> n = [];
        readonly List<Vector2> uv = [];
        readonly List<int> t = [];

        int Add(Vector3 p, Vector3 normal, Vector2 tex)
        {
            v.Add(p); n.Add(normal); uv.Add(tex);
            return v.Count - 1;
        }

        // Orients each triangle so its front faces along the given outward direction.
        void Tri(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Swapping two corners reverses the cross product, so callers need not care about the
            // order they pass.
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        /// <summary>A flat grid centred at c, facing normal, with up along the face's vertical.</summary>
        public void Face(Vector3 c, Vector3 normal, Vector3 up, float width, float height, int cells)
        {
            // Has length 1 only when normal and up are perpendicular unit vectors; otherwise the
            // width would be scaled. For normal -z and up +y it is +x.
            var right = Vector3.Cross(normal, up);
            int start = v.Count;
            for (int j = 0; j <= cells; j++)
                for (int i = 0; i <= cells; i++)
                {
                    float s = (float)i / cells, r = (float)j / cells;
                    Add(c + right * ((s - 0.5f) * width) + up * ((r - 0.5f) * height), normal, new Vector2(s, r));
                }
            int row = cells + 1;
            for (int j = 0; j < cells; j++)
                for (int i = 0; i < cells; i++)
                {
                    // Vertices lie row by row, so the one above is a whole row further on: with 10
                    // cells, cell (0, 0) uses 0, 1, 11 and 12.
                    int a = start + j * row + i, b = a + 1, tl = a + row, tr = tl + 1;
                    Tri(a, tl, tr, normal);
                    Tri(a, tr, b, normal);
                }
        }

        /// <summary>A surface of revolution about y: profile(t) gives (radius, y), normalOf(t) the profile normal.</summary>
        public void Revolve(int segments, int rings, Func<float, Vector2> profile, Func<float, Vector2> normalOf, float seam = -1f)
        {
            var ts = new List<float>();
            for (int j = 0; j <= rings; j++) ts.Add((float)j / rings);
            if (seam > 0f)
            {
                // The straight part of a capsule: the profile is evaluated just below and above the seam.
                int k = ts.FindIndex(x => x >= seam);
                // Replaces one ring with two. For the capsule's 18 rings, k is 9 with t = 0.5,
                // which becomes 0.4999 and 0.5001. The seam must not exceed 1, or no index is
                // found and the insert throws.
                ts.Insert(k, seam - 1e-4f);
                ts[k + 1] = seam + 1e-4f;
            }
            // Each ring has one vertex more than segments: the last repeats the first position
            // with u = 1 instead of 0, so the texture does not run backwards across the closing
            // strip.
            int start = v.Count, row = segments + 1;
            foreach (float tt in ts)
            {
                var p = profile(tt);
                var pn = normalOf(tt);
                for (int i = 0; i <= segments; i++)
                {
                    float a = 2f * MathF.PI * i / segments;
                    float cx = MathF.Cos(a), cz = MathF.Sin(a);
                    Add(new Vector3(p.x * cx, p.y, p.x * cz), new Vector3(pn.x * cx, pn.y, pn.x * cz).normalized,
                        new Vector2((float)i / segments, tt));
                }
            }
            for (int j = 0; j < ts.Count - 1; j++)
                for (int i = 0; i < segments; i++)
                {
                    int a = start + j * row + i, b = a + 1, c = a + row, d = c + 1;
                    // Only the direction matters to Tri, so the sum is not normalised.
                    var outward = n[a] + n[b] + n[c] + n[d];
                    // At a pole the ring shrinks to a point and its edge has no length, so that
                    // triangle would have no area and is left out. The sphere's bottom ring is
                    // such a case.
                    if (v[a] != v[b]) Tri(a, b, c, outward);
                    if (v[c] != v[d]) Tri(b, d, c, outward);
                }
        }

        public void Disc(Vector3 c, Vector3 normal, int segments)
        {
            int centre = Add(c, normal, new Vector2(0.5f, 0.5f));
            // Read after the centre was added, so it is the first rim vertex. The rim lies in the
            // xz plane, which suits normals along y only.
            int start = v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = 2f * MathF.PI * i / segments;
                Add(c + new Vector3(0.5f * MathF.Cos(a), 0, 0.5f * MathF.Sin(a)), normal,
                    new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int i = 0; i < segments; i++) Tri(centre, start + i, start + i + 1, normal);
        }

        public Mesh ToMesh()
        {
            var m = new Mesh { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
            // Set after the vertices because the setter rejects an index beyond the current vertex
            // count.
            m.triangles = t.ToArray();
            return m;
        }
    }
}
