namespace NorvexVR.Engine;

/// <summary>
/// Turns <see cref="GltfData"/> into engine objects on the main thread, one small unit per step so that an
/// asynchronous import can stop between steps when its frame budget is spent. The tree stays inactive until
/// the last step, so no component wakes on a half-built model.
/// </summary>
internal sealed class GltfBuilder(GltfData d)
{
    SceneObject? root;
    Transform[] nodes = [];
    Texture2D?[] textures = [];
    Material[] materials = [];
    readonly Dictionary<(int Mesh, int Skin), Engine.Mesh> meshes = new();
    readonly List<AnimationClip> clips = [];
    // everything made here, held by the root (and its copies) and destroyed with it
    readonly OwnedAssets owned = new();

    public int StepCount => 2 + d.Images.Length + 1 + (d.Nodes.Length + NodeBatch - 1) / NodeBatch
        + d.Nodes.Count(n => n.Mesh >= 0) + d.Meshes.Sum(m => 4 + m.SubMeshes.Count + m.ShapeNames.Length) + d.Clips.Length;

    const int NodeBatch = 64;

    public GltfModel Result => new(root!, clips.ToArray());

    public GltfModel BuildAll()
    {
        foreach (var _ in Steps()) { }
        return Result;
    }

    public IEnumerable<bool> Steps()
    {
        root = new SceneObject(d.Name);
        root.SetActive(false);
        root.Own(owned);
        yield return true;

        textures = new Texture2D?[d.Images.Length];
        for (int i = 0; i < d.Images.Length; i++)
        {
            if (d.Images[i] is { } img)
            {
                var t = new Texture2D(img.Width, img.Height) { name = img.Name };
                // Decoded pixels are already in the texture's layout; a plain copy keeps this step short.
                Array.Copy(img.Pixels, t.Pixels32Raw, img.Pixels.Length);
                t.Apply();
                owned.Add(t);
                textures[i] = t;
            }
            yield return true;
        }

        materials = d.Materials.Select(MakeMaterial).ToArray();
        yield return true;

        nodes = new Transform[d.Nodes.Length];
        for (int i = 0; i < d.Nodes.Length; i++)
        {
            // Held under the inactive root until linked, so no node is ever live on its own.
            nodes[i] = new SceneObject(d.Nodes[i].Name).transform;
            nodes[i].SetParent(root.transform, false);
            if ((i + 1) % NodeBatch == 0) yield return true;
        }
        Link(root.transform, d.Roots);
        for (int i = 0; i < d.Nodes.Length; i++) Link(nodes[i], d.Nodes[i].Children);
        yield return true;

        for (int i = 0; i < d.Nodes.Length; i++)
        {
            if (d.Nodes[i].Mesh < 0) continue;
            foreach (var step in MeshSteps(d.Nodes[i].Mesh, d.Nodes[i].Skin)) yield return step;
            AddRenderer(i);
            yield return true;
        }

        foreach (var c in d.Clips)
        {
            var clip = new AnimationClip { name = c.Name, wrapMode = WrapMode.Default };
            owned.Add(clip);
            foreach (var (path, type, prop, curve) in c.Curves) clip.SetCurve(path, type, prop, curve);
            clip.SetLength(c.Length);
            clips.Add(clip);
            yield return true;
        }
        if (clips.Count > 0)
        {
            var anim = root.AddComponent<Animation>();
            anim.playAutomatically = false;
            foreach (var c in clips) anim.AddClip(c, c.name);
            anim.clip = clips[0];
        }
        root.SetActive(true);
        yield return true;
    }

    void Link(Transform parent, int[] children)
    {
        foreach (int c in children)
        {
            var n = d.Nodes[c];
            var t = nodes[c];
            t.SetParent(parent, false);
            t.localPosition = n.Position;
            t.localRotation = n.Rotation;
            t.localScale = n.Scale;
        }
    }

    Material MakeMaterial(GltfData.MaterialData m)
    {
        string shader = m.Unlit ? (m.Blend ? Shader.UnlitTransparent : Shader.Unlit) : m.Blend ? Shader.Transparent : Shader.Lit;
        var mat = new Material(Shader.Find(shader)) { name = m.Name, color = m.BaseColor };
        owned.Add(mat);
        if (m.Image >= 0 && textures[m.Image] is { } t)
        {
            t.wrapMode = m.Wrap;
            mat.mainTexture = t;
        }
        if (m.Emission.r > 0f || m.Emission.g > 0f || m.Emission.b > 0f)
        {
            mat.SetColor("_EmissionColor", m.Emission);
            mat.EnableKeyword("_EMISSION");
        }
        return mat;
    }

    void AddRenderer(int nodeIndex)
    {
        var n = d.Nodes[nodeIndex];
        var md = d.Meshes[n.Mesh];
        var skin = n.Skin >= 0 ? d.Skins[n.Skin] : null;
        var mesh = MeshFor(n.Mesh, n.Skin);
        var mats = md.SubMeshMaterials.Select(i => i >= 0 && i < materials.Length ? materials[i] : Material.defaultMaterial).ToArray();
        var so = nodes[nodeIndex].sceneObject;
        if (skin is null && md.ShapeNames.Length == 0)
        {
            so.AddComponent<MeshFilter>().sharedMesh = mesh;
            so.AddComponent<MeshRenderer>().sharedMaterials = mats;
            return;
        }
        var smr = so.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.sharedMaterials = mats;
        if (skin is not null)
        {
            smr.bones = skin.Joints.Select(j => (Transform?)nodes[j]).ToArray();
            smr.rootBone = skin.Skeleton >= 0 ? nodes[skin.Skeleton] : skin.Joints.Length > 0 ? nodes[skin.Joints[0]] : null;
        }
        var weights = n.Weights ?? md.DefaultWeights;
        for (int i = 0; i < md.ShapeNames.Length && i < weights.Length; i++)
            if (weights[i] != 0f) smr.SetBlendShapeWeight(i, weights[i] * d.FrameWeight);
    }

    Engine.Mesh MeshFor(int meshIndex, int skinIndex)
    {
        if (!meshes.ContainsKey((meshIndex, skinIndex))) foreach (var _ in MeshSteps(meshIndex, skinIndex)) { }
        return meshes[(meshIndex, skinIndex)];
    }

    /// <summary>Fills a new mesh a few arrays at a time: a large mesh takes several steps.</summary>
    IEnumerable<bool> MeshSteps(int meshIndex, int skinIndex)
    {
        if (meshes.ContainsKey((meshIndex, skinIndex))) yield break;
        var md = d.Meshes[meshIndex];
        var mesh = new Engine.Mesh { name = md.Name };
        owned.Add(mesh);
        meshes[(meshIndex, skinIndex)] = mesh;
        mesh.vertices = md.Vertices;
        if (md.Normals is not null) mesh.normals = md.Normals;
        yield return true;
        if (md.Uv is not null) mesh.uv = md.Uv;
        if (md.Colors is not null) mesh.colors = md.Colors;
        mesh.subMeshCount = md.SubMeshes.Count;
        yield return true;
        for (int i = 0; i < md.SubMeshes.Count; i++)
        {
            mesh.SetTriangles(md.SubMeshes[i], i);
            yield return true;
        }
        if (md.Normals is null) mesh.RecalculateNormals();
        if (skinIndex >= 0 && md.Weights is not null)
        {
            var skin = d.Skins[skinIndex];
            mesh.boneWeights = md.Weights;
            mesh.bindposes = skin.Bindposes;
            yield return true;
        }
        for (int s = 0; s < md.ShapeNames.Length; s++)
        {
            mesh.AddBlendShapeFrame(md.ShapeNames[s], d.FrameWeight, md.ShapeDeltas[s], md.ShapeNormalDeltas[s], null);
            yield return true;
        }
    }

    /// <summary>Removes what a failed or abandoned build made, the GPU objects of its assets included.</summary>
    public void Discard()
    {
        if (root is not null) EngineObject.DestroyImmediate(root);
        // also when the root went first (destroyed by someone else) and copies of it still hold the set
        owned.DestroyAll(World.Current);
        root = null;
    }

    public bool RootAlive => root is null || EngineObject.IsAlive(root);
}
