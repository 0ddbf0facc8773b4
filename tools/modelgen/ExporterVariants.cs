/*
 * Produces the same textured box in different glTF layouts. Write calls Build for the model and
 * then saves it, and the variant acts in one of the two places: Interleaved, Quantized and
 * Normalized change the vertex data in Build, while SeparateBuffers, DataUris and ExternalTexture
 * change how Write stores buffers and image. SeparateViews takes the default branch in both.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using static NorvexVR.Tools.ModelGen.GltfWriter;

namespace NorvexVR.Tools.ModelGen;

/// <summary>A textured box named "Box" (node) under a "Root" node, written in one of several exporters' layouts.</summary>
public static class ExporterVariants
{
    /// <summary>Writes the variant into <paramref name="folder"/> and returns the model file's path.</summary>
    public static string Write(ExporterVariant kind, string folder)
    {
        // An existing folder is fine, and the fixed file names mean that a second variant in the
        // same folder can replace the first one's files.
        Directory.CreateDirectory(folder);
        var m = Build(kind);
        switch (kind)
        {
            case ExporterVariant.SeparateBuffers:
                {
                    string path = Path.Combine(folder, "box.gltf");
                    // Without merging, each buffer gets a .bin file of its own. The returned path
                    // names only the .gltf, which needs those files and the image beside it.
                    m.SaveGLTF(path, new WriteSettings { MergeBuffers = false, ImageWriting = ResourceWriteMode.SatelliteFile });
                    return path;
                }
            case ExporterVariant.DataUris:
                {
                    string path = Path.Combine(folder, "box.gltf");
                    m.SaveGLTF(path, new WriteSettings { ImageWriting = ResourceWriteMode.EmbeddedAsBase64 });
                    // The writer puts buffers in a .bin beside the JSON; inline them as a data URI, as some exporters do.
                    var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
                    // Each buffer's file is read before it is deleted, and the JSON is written
                    // back after the loop, so the finished .gltf refers to no .bin file.
                    foreach (var b in json["buffers"]!.AsArray())
                    {
                        string bin = Path.Combine(folder, (string)b!["uri"]!);
                        b["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(File.ReadAllBytes(bin));
                        File.Delete(bin);
                    }
                    File.WriteAllText(path, json.ToJsonString());
                    return path;
                }
            case ExporterVariant.ExternalTexture:
                {
                    string path = Path.Combine(folder, "box.glb");
                    m.SaveGLB(path, new WriteSettings { ImageWriting = ResourceWriteMode.SatelliteFile });
                    return path;
                }
            default:
                {
                    string path = Path.Combine(folder, "box.glb");
                    m.SaveGLB(path);
                    return path;
                }
        }
    }

    /// <summary>
    /// Every variant starts from the same box arrays and material; the switch decides only how
    /// vertices are stored and, where needed, how the node is placed or skinned.
    /// </summary>
    public static ModelRoot Build(ExporterVariant kind)
    {
        var m = ModelRoot.CreateModel();
        var root = m.UseScene("Scene").CreateNode("Root");
        var node = root.CreateNode("Box").At(new Vector3(1, 0, 0));
        var mat = TexturedMaterial(m, "BoxSkin", TwoColourPng(4, 4, TestModels.Red, TestModels.Blue), "boxskin.png");
        var (p, n, uv, idx) = Box(Vector3.Zero, new Vector3(1f));
        var mesh = m.CreateMesh("Box");
        var prim = mesh.CreatePrimitive();
        prim.Material = mat;
        prim.SetIndexAccessor(Indices(m, idx));
        switch (kind)
        {
            case ExporterVariant.Interleaved:
                {
                    // 32 bytes per vertex: position 12, normal 12, UV 8. Vertex 2 starts at byte
                    // 64, with its normal at 76 and its UV at 88.
                    var bytes = new byte[p.Length * 32];
                    for (int i = 0; i < p.Length; i++)
                    {
                        MemoryMarshal.Write(bytes.AsSpan(i * 32), in p[i]);
                        MemoryMarshal.Write(bytes.AsSpan(i * 32 + 12), in n[i]);
                        MemoryMarshal.Write(bytes.AsSpan(i * 32 + 24), in uv[i]);
                    }
                    // All three accessors share this view and differ only in their start offset;
                    // the stride of 32 leads each to its next vertex.
                    var view = m.UseBufferView(bytes, 0, null, 32, BufferMode.ARRAY_BUFFER);
                    prim.SetVertexAccessor("POSITION", Strided(m, view, 0, p.Length, DimensionType.VEC3));
                    prim.SetVertexAccessor("NORMAL", Strided(m, view, 12, p.Length, DimensionType.VEC3));
                    prim.SetVertexAccessor("TEXCOORD_0", Strided(m, view, 24, p.Length, DimensionType.VEC2));
                    break;
                }
            case ExporterVariant.Quantized:
                {
                    // Millimetres in shorts, undone by the node's scale.
                    var qp = p.SelectMany(v => new short[] { (short)(v.X * 1000), (short)(v.Y * 1000), (short)(v.Z * 1000), 0 }).ToArray();
                    // Normalized bytes are read back as value / 127, so a component of 1 is stored
                    // as 127 and −1 as −127. The fourth byte is padding.
                    var qn = n.SelectMany(v => new sbyte[] { (sbyte)(v.X * 127), (sbyte)(v.Y * 127), (sbyte)(v.Z * 127), 0 }).ToArray();
                    // UVs must lie in 0 to 1 to fit; the cast cuts off fractions, so 0.5 becomes
                    // 32767. Two shorts already fill 4 bytes, so no padding is needed.
                    var qu = uv.SelectMany(v => new ushort[] { (ushort)(v.X * 65535), (ushort)(v.Y * 65535) }).ToArray();
                    // Not normalized, so the reader sees the plain integers and the node's scale
                    // alone restores the size. Four shorts make the stride of 8.
                    prim.SetVertexAccessor("POSITION", Padded(m, qp, 8, p.Length, DimensionType.VEC3, EncodingType.SHORT, false));
                    prim.SetVertexAccessor("NORMAL", Padded(m, qn, 4, p.Length, DimensionType.VEC3, EncodingType.BYTE, true));
                    prim.SetVertexAccessor("TEXCOORD_0", Vertices(m, qu, DimensionType.VEC2, EncodingType.UNSIGNED_SHORT, true));
                    // Replaces the placement given at creation. System.Numerics applies the left
                    // matrix first, so x = 500 becomes 0.5 and then 1.5; in the other order the
                    // shift would shrink to 0.001 as well.
                    node.LocalMatrix = Matrix4x4.CreateScale(0.001f) * Matrix4x4.CreateTranslation(1, 0, 0);
                    break;
                }
            case ExporterVariant.Normalized:
                {
                    prim.SetVertexAccessor("POSITION", Vertices(m, p, DimensionType.VEC3));
                    prim.SetVertexAccessor("NORMAL", Vertices(m, n, DimensionType.VEC3));
                    var qu = uv.SelectMany(v => new ushort[] { (ushort)(v.X * 65535), (ushort)(v.Y * 65535) }).ToArray();
                    prim.SetVertexAccessor("TEXCOORD_0", Vertices(m, qu, DimensionType.VEC2, EncodingType.UNSIGNED_SHORT, true));
                    // White vertex colours multiply the base colour by 1 and so leave the
                    // texture's look unchanged.
                    var col = p.SelectMany(_ => new byte[] { 255, 255, 255, 255 }).ToArray();
                    prim.SetVertexAccessor("COLOR_0", Vertices(m, col, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));
                    // Two joints share each vertex 3:1, as bytes.
                    var j = p.SelectMany(_ => new byte[] { 0, 1, 0, 0 }).ToArray();
                    // 191 + 64 = 255, so the normalized weights add up to exactly 1, as skinning
                    // needs.
                    var w = p.SelectMany(_ => new byte[] { 191, 64, 0, 0 }).ToArray();
                    prim.SetVertexAccessor("JOINTS_0", Vertices(m, j, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE));
                    prim.SetVertexAccessor("WEIGHTS_0", Vertices(m, w, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));
                    var j0 = root.CreateNode("Joint0");
                    var j1 = j0.CreateNode("Joint1").At(new Vector3(0, 1, 0));
                    var skin = m.CreateSkin("Skin");
                    // The order fixes the joint numbers: 0 and 1 in JOINTS_0 mean j0 and j1.
                    skin.BindJoints(TestModels.InverseBinds(j0, j1));
                    // Drops the shift of 1 along x. In glTF the joints place a skinned mesh and
                    // its own node's transform is ignored, so the box now follows Joint0 and
                    // Joint1.
                    node.LocalMatrix = Matrix4x4.Identity;
                    node.Skin = skin;
                    break;
                }
            default:
                prim.SetVertexAccessor("POSITION", Vertices(m, p, DimensionType.VEC3));
                prim.SetVertexAccessor("NORMAL", Vertices(m, n, DimensionType.VEC3));
                prim.SetVertexAccessor("TEXCOORD_0", Vertices(m, uv, DimensionType.VEC2));
                break;
        }
        node.Mesh = mesh;
        return m;
    }

    /// <summary>
    /// Adds a float accessor on a view that already exists; offset is in bytes and count is in
    /// vertices.
    /// </summary>
    static Accessor Strided(ModelRoot m, BufferView view, int offset, int count, DimensionType dim)
    {
        var a = m.CreateAccessor();
        a.SetVertexData(view, offset, count, new AttributeFormat(dim, EncodingType.FLOAT, false));
        return a;
    }

    /// <summary>Three components padded to a 4-byte stride, as glTF requires for vertex attributes.</summary>
    static Accessor Padded<T>(ModelRoot m, T[] data, int stride, int count, DimensionType dim, EncodingType enc, bool normalized) where T : unmanaged
    {
        // data holds four values per vertex, and stride must equal their size in bytes: 8 for
        // shorts, 4 for bytes. Since dim is VEC3, readers take three values and the stride skips
        // the fourth.
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = m.UseBufferView(bytes, 0, null, stride, BufferMode.ARRAY_BUFFER);
        var a = m.CreateAccessor();
        // The writer's vertex check wants 4-byte elements; the data is valid glTF with a padded stride.
        a.SetData(view, 0, count, new AttributeFormat(dim, enc, normalized));
        return a;
    }
}
