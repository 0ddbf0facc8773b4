/*
 * Deforms a source mesh on the CPU and draws the result through a private mesh. Draw runs Deform,
 * which applies blend shapes and then bones, and Fill, which copies the outcome into that mesh; it
 * does so once per frame, or again when the source's version changes. The bounds of a skinned mesh
 * and BakeMesh call Deform too, and all of them share the same scratch arrays. Whether Skinned
 * holds decides the space of the result: world space with bones, the renderer's local space
 * without.
 */
namespace NorvexVR.Engine;

/// <summary>
/// Draws a mesh deformed by blend shapes and by bones (scene transforms). Skinning runs on the CPU each frame
/// it is drawn: vertex = Σ weight · (bone.localToWorld · bindpose) · (vertex + Σ blend deltas).
/// A blend shape at weight equal to its frame weight applies its deltas fully.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SceneField] Mesh? meshRef;
    [SceneField] Transform?[] boneList = [];
    [SceneField] Transform? root;
    [SceneField] float[] blendWeights = [];
    readonly Mesh baked = new() { name = "Skinned" };
    /// <summary>
    /// Source version the private mesh was last rebuilt from; Fill and Draw compare it to notice an
    /// edited source.
    /// </summary>
    int bakedSourceVersion = -1;
    /// <summary>
    /// Scratch output of Deform, reused between calls, so a returned array holds its values only
    /// until the next Deform.
    /// </summary>
    Vector3[] work = [], workNormals = [];
    Matrix4x4[] boneMatrices = [];

    public Mesh? sharedMesh { get => meshRef; set => meshRef = value; }

    /// <summary>The bone transforms, in the order of the mesh's bind poses and bone indices.</summary>
    public Transform?[] bones { get => (Transform?[])boneList.Clone(); set => boneList = (Transform?[])(value ?? []).Clone(); }

    public Transform? rootBone { get => root; set => root = value; }

    public bool updateWhenOffscreen { get; set; }

    /// <summary>
    /// The uint casts turn a negative index into a huge one, so a single comparison rejects both
    /// ends.
    /// </summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)blendWeights.Length ? blendWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float value)
    {
        // Without a mesh there is no upper limit to check, so weights can be set before the mesh
        // is assigned.
        if (index < 0 || (meshRef is not null && index >= meshRef.blendShapeCount))
        {
            Debug.LogError($"Blend shape index {index} is out of range.");
            return;
        }
        // Grows only as far as the highest index set; shapes beyond the array count as weight 0.
        if (index >= blendWeights.Length) Array.Resize(ref blendWeights, index + 1);
        blendWeights[index] = value;
    }

    /// <summary>Weight of the blend shape of that name; 0 when the mesh has none such.</summary>
    public float GetBlendShapeWeight(string shapeName) => meshRef is null ? 0f : GetBlendShapeWeight(meshRef.GetBlendShapeIndex(shapeName));

    public void SetBlendShapeWeight(string shapeName, float value)
    {
        int i = meshRef?.GetBlendShapeIndex(shapeName) ?? -1;
        if (i < 0) { Debug.LogError($"Blend shape '{shapeName}' not found."); return; }
        SetBlendShapeWeight(i, value);
    }

    /// <summary>
    /// Needs one bone weight entry per vertex, since Deform indexes them by vertex; otherwise the
    /// mesh is drawn as a rigid one with blend shapes.
    /// </summary>
    internal bool Skinned => meshRef is not null && boneList.Length > 0 && meshRef.BindposesRaw.Length > 0 && meshRef.BoneWeightsRaw.Length == meshRef.vertexCount;

    public override Bounds bounds
    {
        get
        {
            if (meshRef is null) return new Bounds(transform.position, Vector3.zero);
            if (!Skinned) return Transformed(meshRef.bounds, transform.localToWorldMatrix);
            Deform(out var v, out _);
            // Starts from a real vertex, because a box started at the origin would always include
            // it.
            var b = new Bounds(v.Length > 0 ? v[0] : transform.position, Vector3.zero);
            foreach (var p in v) b.Encapsulate(p);
            return b;
        }
    }

    /// <summary>Writes the current deformed shape into <paramref name="mesh"/>, in world space when bones drive it.</summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (meshRef is null) return;
        Deform(out var v, out var n);
        Fill(mesh, v, n);
    }

    void Fill(Mesh mesh, Vector3[] v, Vector3[] n)
    {
        var src = meshRef!;
        // A full rebuild is needed for a caller's mesh, a new vertex count or a changed source;
        // otherwise only positions and normals are copied, as topology, UVs and colours still
        // match.
        if (mesh.vertexCount != v.Length || !ReferenceEquals(mesh, baked) || bakedSourceVersion != src.version)
        {
            mesh.Clear();
            mesh.vertices = v;
            mesh.uv = src.UvRaw;
            mesh.colors = src.ColorsRaw;
            mesh.subMeshCount = src.subMeshCount;
            for (int i = 0; i < src.subMeshCount; i++) mesh.SetTriangles(src.SubMeshesRaw[i], i);
            if (ReferenceEquals(mesh, baked)) bakedSourceVersion = src.version;
        }
        else
        {
            mesh.CopyShape(v, n);
            mesh.MarkDynamic();
            return;
        }
        mesh.normals = n;
        mesh.MarkDynamic();
    }

    void Deform(out Vector3[] v, out Vector3[] n)
    {
        var src = meshRef!;
        int count = src.vertexCount;
        if (work.Length != count) { work = new Vector3[count]; workNormals = new Vector3[count]; }
        Array.Copy(src.VerticesRaw, work, count);
        var srcN = src.NormalsRaw;
        bool hasNormals = srcN.Length == count;
        // Cleared because the reused array still holds the normals of the previous call.
        if (hasNormals) Array.Copy(srcN, workNormals, count); else Array.Clear(workNormals);

        var shapes = src.BlendShapesRaw;
        for (int s = 0; s < shapes.Count && s < blendWeights.Length; s++)
        {
            // The weight is relative to the frame weight: 50 against a frame weight of 100 adds
            // half of each delta.
            float f = blendWeights[s] / shapes[s].FrameWeight;
            if (f == 0f) continue;
            var dv = shapes[s].DeltaVertices;
            for (int i = 0; i < count; i++) work[i] += dv[i] * f;
            if (shapes[s].DeltaNormals is { } dn && hasNormals)
                for (int i = 0; i < count; i++) workNormals[i] += dn[i] * f;
        }

        if (Skinned)
        {
            var binds = src.BindposesRaw;
            if (boneMatrices.Length != binds.Length) boneMatrices = new Matrix4x4[binds.Length];
            var mats = boneMatrices;
            // A bone that is missing or destroyed falls back to the renderer's own matrix, without
            // the bind pose, so its vertices follow the renderer.
            for (int b = 0; b < binds.Length; b++)
                mats[b] = b < boneList.Length && boneList[b] is { } t && EngineObject.IsAlive(t) ? t.localToWorldMatrix * binds[b] : transform.localToWorldMatrix;
            var bw = src.BoneWeightsRaw;
            for (int i = 0; i < count; i++)
            {
                var w = bw[i];
                // Sums start at zero and gather up to four weighted bones: weights 0.75 and 0.25
                // on bones that put the vertex at x = 0 and x = 4 give x = 1.
                Vector3 p = work[i], nn = workNormals[i], rp = Vector3.zero, rn = Vector3.zero;
                Accumulate(mats, w.boneIndex0, w.weight0, p, nn, ref rp, ref rn);
                Accumulate(mats, w.boneIndex1, w.weight1, p, nn, ref rp, ref rn);
                Accumulate(mats, w.boneIndex2, w.weight2, p, nn, ref rp, ref rn);
                Accumulate(mats, w.boneIndex3, w.weight3, p, nn, ref rp, ref rn);
                work[i] = rp;
                workNormals[i] = rn.normalized;
            }
        }
        else if (hasNormals)
            for (int i = 0; i < count; i++) workNormals[i] = workNormals[i].normalized;
        v = work;
        n = workNormals;
    }

    static void Accumulate(Matrix4x4[] mats, int bone, float weight, Vector3 p, Vector3 n, ref Vector3 rp, ref Vector3 rn)
    {
        // A bone index outside the matrices adds nothing, and the remaining weights are not
        // rescaled.
        if (weight == 0f || (uint)bone >= (uint)mats.Length) return;
        rp += mats[bone].MultiplyPoint3x4(p) * weight;
        rn += mats[bone].MultiplyVector(n) * weight;
    }

    internal override void Draw(GraphicsDevice device, Camera camera, bool transparentPass)
    {
        if (!EngineObject.IsAlive(meshRef) || meshRef!.vertexCount == 0) return;
        // Further draws in the same frame, such as from another camera, reuse the baked shape.
        if (bakedFrame != Time.frameCount || bakedSourceVersion != meshRef.version)
        {
            Deform(out var v, out var n);
            Fill(baked, v, n);
            bakedFrame = Time.frameCount;
        }
        // Skinned vertices are already in world space, so applying the renderer's matrix would
        // transform them twice.
        var model = Skinned ? Matrix4x4.identity : transform.localToWorldMatrix;
        device.DrawMeshWithMaterials(baked, model, MaterialsRaw, PropertyBlock, transparentPass, null);
    }

    int bakedFrame = -1;

    /// <summary>
    /// Destroys only the private mesh; the source mesh may be shared with other renderers.
    /// </summary>
    internal override void ReleaseOwned() => EngineObject.DestroyImmediate(baked);
}
