/*
 * Carries a model from reading to building: GltfBuilder walks these arrays on the main thread to
 * make textures, materials, transforms, meshes and clips. The parts refer to each other by array
 * index, where -1 means none, so reordering an array breaks whatever points into it.
 */
namespace NorvexVR.Engine;

/// <summary>A model read and converted to engine space off the main thread: plain arrays, no engine objects.</summary>
internal sealed class GltfData
{
    public required string Name;
    public required NodeData[] Nodes;
    public required int[] Roots;
    public required MeshData[] Meshes;
    public required MaterialData[] Materials;
    /// <summary>
    /// A null entry keeps later indices aligned; a material that points at it is built without a
    /// texture.
    /// </summary>
    public required ImageData?[] Images;
    public required SkinData[] Skins;
    public required ClipData[] Clips;
    /// <summary>
    /// Multiplies each node weight when building: at 100, a weight of 0.5 is applied as 50.
    /// </summary>
    public float FrameWeight;

    internal sealed class NodeData
    {
        public required string Name;
        public required string Path;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.identity;
        public Vector3 Scale = Vector3.one;
        public int[] Children = [];
        public int Mesh = -1;
        public int Skin = -1;
        /// <summary>
        /// When null, the mesh's DefaultWeights apply.
        /// </summary>
        public float[]? Weights;
    }

    internal sealed class MeshData
    {
        public required string Name;
        public required Vector3[] Vertices;
        /// <summary>
        /// When null, the builder recalculates normals from the triangles.
        /// </summary>
        public Vector3[]? Normals;
        public Vector2[]? Uv;
        public Color[]? Colors;
        public BoneWeight[]? Weights;
        public required List<int[]> SubMeshes;
        /// <summary>
        /// Runs parallel to SubMeshes; an index outside Materials gets the default material.
        /// </summary>
        public required int[] SubMeshMaterials;
        public required string[] ShapeNames;
        public required Vector3[][] ShapeDeltas;
        public required Vector3[]?[] ShapeNormalDeltas;
        public float[] DefaultWeights = [];
    }

    internal sealed class MaterialData
    {
        public required string Name;
        public Color BaseColor = Color.white;
        public int Image = -1;
        public TextureWrapMode Wrap = TextureWrapMode.Repeat;
        public bool Blend;
        public bool Unlit;
        public Color Emission = Color.black;
    }

    internal sealed class ImageData
    {
        public required string Name;
        public int Width, Height;
        public required Color32[] Pixels;
    }

    internal sealed class SkinData
    {
        public required int[] Joints;
        public required Matrix4x4[] Bindposes;
        /// <summary>
        /// At -1 the first joint, if there is one, becomes the root bone.
        /// </summary>
        public int Skeleton = -1;
    }

    internal sealed class ClipData
    {
        public required string Name;
        public float Length;
        public required List<(string Path, Type Type, string Property, AnimationCurve Curve)> Curves;
    }
}
