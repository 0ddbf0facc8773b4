namespace NorvexVR.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SceneField] Mesh? meshRef;
    bool owned;

    public Mesh? sharedMesh { get => meshRef; set { meshRef = value; owned = false; } }

    /// <summary>This filter's own copy of the mesh, made on first access.</summary>
    public Mesh? mesh
    {
        get
        {
            if (meshRef is null || owned) return meshRef;
            var m = meshRef;
            var copy = new Mesh { name = m.name + " Instance", vertices = m.VerticesRaw, normals = m.NormalsRaw, uv = m.UvRaw, colors = m.ColorsRaw };
            copy.subMeshCount = m.subMeshCount;
            for (int i = 0; i < m.subMeshCount; i++) copy.SetTriangles(m.SubMeshesRaw[i], i);
            copy.boneWeights = m.BoneWeightsRaw;
            copy.bindposes = m.BindposesRaw;
            foreach (var s in m.BlendShapesRaw) copy.AddBlendShapeFrame(s.Name, s.FrameWeight, s.DeltaVertices, s.DeltaNormals, null);
            meshRef = copy;
            owned = true;
            return copy;
        }
        set { meshRef = value; owned = true; }
    }
}
