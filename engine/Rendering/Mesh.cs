namespace NorvexVR.Engine;

/// <summary>
/// Triangle geometry in engine space. Front faces wind clockwise as seen from the side they face,
/// i.e. Cross(b - a, c - a) points out of the front.
/// </summary>
public sealed class Mesh : EngineObject
{
    string meshName = "";
    Vector3[] verts = [];
    Vector3[] norms = [];
    Vector2[] uvs = [];
    Color[] cols = [];
    BoneWeight[] weights = [];
    Matrix4x4[] binds = [];
    readonly List<int[]> subMeshes = [[]];
    readonly List<BlendShape> blendShapes = [];
    Bounds meshBounds;

    internal sealed record BlendShape(string Name, float FrameWeight, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);

    /// <summary>Changes with every edit, so the renderer knows when to upload again.</summary>
    internal int version;
    /// <summary>Changes only when triangles or sub-meshes do; with the vertex count it says whether buffers can be updated in place.</summary>
    internal int topologyVersion;
    /// <summary>Changes only when the vertex colours are set; a deforming shape keeps its colours' checks.</summary>
    internal int colorsVersion;
    internal object? gpu;
    internal bool dynamic;
    // counted as the buffers a window would make for it, while none is open
    internal bool expected;

    public Mesh() => expected = GpuObjects.Expect(GpuObjectKind.Mesh);

    public override string name { get => meshName; set => meshName = value ?? ""; }

    public int vertexCount => verts.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])verts.Clone();
        set { verts = (Vector3[])(value ?? []).Clone(); RecalculateBounds(); Touch(); }
    }

    public Vector3[] normals
    {
        get => (Vector3[])norms.Clone();
        set { norms = (Vector3[])(value ?? []).Clone(); Touch(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvs.Clone();
        set { uvs = (Vector2[])(value ?? []).Clone(); Touch(); }
    }

    public Color[] colors
    {
        get => (Color[])cols.Clone();
        set { cols = (Color[])(value ?? []).Clone(); colorsVersion++; Touch(); }
    }

    public Color32[] colors32
    {
        get => Array.ConvertAll(cols, c => (Color32)c);
        set { cols = Array.ConvertAll(value ?? [], c => (Color)c); colorsVersion++; Touch(); }
    }

    /// <summary>The indices of every sub-mesh, concatenated; setting it leaves one sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            var t = (int[])(value ?? []).Clone();
            Check(t);
            subMeshes.Clear();
            subMeshes.Add(t);
            RecalculateBounds();
            topologyVersion++;
            Touch();
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) value = 1;
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < value) subMeshes.Add([]);
            topologyVersion++;
            Touch();
        }
    }

    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])weights.Clone();
        set { weights = (BoneWeight[])(value ?? []).Clone(); Touch(); }
    }

    /// <summary>For each bone, the inverse of its local-to-mesh matrix in the bind pose.</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])binds.Clone();
        set { binds = (Matrix4x4[])(value ?? []).Clone(); Touch(); }
    }

    public Bounds bounds { get => meshBounds; set => meshBounds = value; }

    public int blendShapeCount => blendShapes.Count;

    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh < 0 || submesh >= subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(submesh));
        var t = (int[])(indices ?? []).Clone();
        Check(t);
        subMeshes[submesh] = t;
        RecalculateBounds();
        topologyVersion++;
        Touch();
    }

    public int[] GetTriangles(int submesh)
    {
        if (submesh < 0 || submesh >= subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(submesh));
        return (int[])subMeshes[submesh].Clone();
    }

    public void Clear()
    {
        verts = []; norms = []; uvs = []; cols = []; weights = []; binds = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        blendShapes.Clear();
        meshBounds = default;
        topologyVersion++;
        colorsVersion++;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { meshBounds = default; return; }
        Vector3 min = verts[0], max = verts[0];
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        meshBounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        foreach (var sub in subMeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                int a = sub[i], b = sub[i + 1], c = sub[i + 2];
                var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        norms = n;
        Touch();
    }

    /// <summary>Marks the mesh as changing often (kept in a streaming buffer).</summary>
    public void MarkDynamic() => dynamic = true;

    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        ArgumentNullException.ThrowIfNull(shapeName);
        if (GetBlendShapeIndex(shapeName) >= 0) throw new ArgumentException($"Blend shape '{shapeName}' already exists.", nameof(shapeName));
        if (deltaVertices is null || deltaVertices.Length != verts.Length)
            throw new ArgumentException("Blend shape deltas must have one entry per vertex.", nameof(deltaVertices));
        if (deltaNormals is not null && deltaNormals.Length != verts.Length)
            throw new ArgumentException("Blend shape normal deltas must have one entry per vertex.", nameof(deltaNormals));
        blendShapes.Add(new BlendShape(shapeName, frameWeight == 0f ? 100f : frameWeight,
            (Vector3[])deltaVertices.Clone(), (Vector3[]?)deltaNormals?.Clone()));
        Touch();
    }

    public string GetBlendShapeName(int shapeIndex) => blendShapes[shapeIndex].Name;

    /// <summary>Index of the named blend shape, or −1.</summary>
    public int GetBlendShapeIndex(string blendShapeName) => blendShapes.FindIndex(s => s.Name == blendShapeName);

    public void ClearBlendShapes()
    {
        blendShapes.Clear();
        Touch();
    }

    void Check(int[] t)
    {
        if (t.Length % 3 != 0) throw new ArgumentException("Triangle index count must be a multiple of 3.");
        foreach (var i in t)
            if ((uint)i >= (uint)verts.Length) throw new ArgumentException($"Triangle index {i} is out of bounds ({verts.Length} vertices).");
    }

    void Touch() => version++;

    internal override void ReleaseResources()
    {
        GraphicsDevice.Release(this);
        GpuObjects.Unexpect(GpuObjectKind.Mesh, ref expected);
    }

    // Direct views for the renderer: no copies per frame.
    /// <summary>
    /// The positions and normals of a per-frame deformation copied in, reusing the mesh's own arrays while the
    /// vertex count stays (the setters copy into new arrays).
    /// </summary>
    internal void CopyShape(Vector3[] positions, Vector3[] normals)
    {
        if (verts.Length != positions.Length) verts = new Vector3[positions.Length];
        Array.Copy(positions, verts, positions.Length);
        RecalculateBounds();
        if (norms.Length != normals.Length) norms = new Vector3[normals.Length];
        Array.Copy(normals, norms, normals.Length);
        Touch();
    }

    internal Vector3[] VerticesRaw => verts;
    internal Vector3[] NormalsRaw => norms;
    internal Vector2[] UvRaw => uvs;
    internal Color[] ColorsRaw => cols;
    internal BoneWeight[] BoneWeightsRaw => weights;
    internal Matrix4x4[] BindposesRaw => binds;
    internal IReadOnlyList<int[]> SubMeshesRaw => subMeshes;
    internal IReadOnlyList<BlendShape> BlendShapesRaw => blendShapes;
}
