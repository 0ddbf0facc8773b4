/*
 * Builds the raw pieces of a glTF model. Plain arrays are copied into buffer views of the given
 * ModelRoot and described by accessors, while Box and TwoColourPng make geometry and image bytes
 * without needing a model. The arrays from Box go through Vertices and Indices onto a mesh
 * primitive, and the PNG bytes go into TexturedMaterial. No state is kept here, so what is created
 * lives in the model passed in.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace NorvexVR.Tools.ModelGen;

/// <summary>Low-level helpers over SharpGLTF's writing API: accessors from plain arrays, cubes, textures. Coordinates are glTF's.</summary>
public static class GltfWriter
{
    /// <summary>
    /// The element count comes from the byte length, so T may be a whole vector or a single
    /// component, provided the data's layout matches dim and enc. For example, 24 Vector3 are 288
    /// bytes, and 288 / (3 * 4) = 24; 192 bytes read as VEC4 of UNSIGNED_BYTE give 192 / (4 * 1) =
    /// 48.
    /// </summary>
    public static Accessor Vertices<T>(ModelRoot m, T[] data, DimensionType dim, EncodingType enc = EncodingType.FLOAT, bool normalized = false) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = m.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = m.CreateAccessor();
        int perElement = dim switch { DimensionType.SCALAR => 1, DimensionType.VEC2 => 2, DimensionType.VEC3 => 3, DimensionType.VEC4 => 4, DimensionType.MAT4 => 16, _ => 1 };
        int size = enc switch { EncodingType.BYTE or EncodingType.UNSIGNED_BYTE => 1, EncodingType.SHORT or EncodingType.UNSIGNED_SHORT => 2, _ => 4 };
        int count = bytes.Length / (perElement * size);
        a.SetVertexData(view, 0, count, new SharpGLTF.Memory.AttributeFormat(dim, enc, normalized));
        return a;
    }

    public static Accessor Indices(ModelRoot m, uint[] data)
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = m.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var a = m.CreateAccessor();
        a.SetIndexData(view, 0, data.Length, IndexEncodingType.UNSIGNED_INT);
        return a;
    }

    /// <summary>
    /// The view has no buffer target because matrices are neither vertex attributes nor indices.
    /// Matrix4x4 stores its translation in the last four floats, which is where glTF's column-major
    /// layout expects it, so no transpose is needed.
    /// </summary>
    public static Accessor Matrices(ModelRoot m, Matrix4x4[] data)
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = m.UseBufferView(bytes, 0, null, 0, null);
        var a = m.CreateAccessor();
        a.SetData(view, 0, data.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.MAT4, EncodingType.FLOAT, false));
        return a;
    }

    /// <summary>An axis-aligned box as 24 vertices (flat normals, a 0–1 UV square per face) and 36 indices, wound counter-clockwise seen from outside.</summary>
    public static (Vector3[] Pos, Vector3[] Normal, Vector2[] Uv, uint[] Index) Box(Vector3 center, Vector3 size, int baseIndex = 0)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<uint>();
        Vector3 h = size / 2f;
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            // Must be read before the face's vertices are added. With baseIndex 24, the third face
            // starts at 24 + 8 = 32, so boxes joined into one vertex array keep pointing at their
            // own corners.
            uint b = (uint)(baseIndex + pos.Count);
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // n, u and v are signed unit axes, so their sum is a corner with coordinates of
                // ±1, which h scales per axis. With size (0.4, 0.6, 0.2), the first corner of the
                // +X face is (1, -1, 1) * (0.2, 0.3, 0.1) = (0.2, -0.3, 0.1) from the centre.
                pos.Add(center + (n + u * su + v * sv) * h);
                nrm.Add(n);
                // V is flipped because glTF puts the UV origin at the image's top left: the corner
                // (-1, -1) gets (0, 1).
                uv.Add(new Vector2((su + 1f) / 2f, (1f - sv) / 2f));
            }
            // u × v = n, so (0, 1, 2) runs counter-clockwise seen from outside.
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return (pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A PNG whose left half is <paramref name="left"/> and right half <paramref name="right"/> (in image rows, top first).</summary>
    public static byte[] TwoColourPng(int width, int height, (byte R, byte G, byte B) left, (byte R, byte G, byte B) right)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Integer division gives an odd width's spare column to the right half: width 5
                // has 2 left and 3 right columns.
                var c = x < width / 2 ? left : right;
                int i = (y * width + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
            }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A lit material with a base-colour texture.</summary>
    public static SharpGLTF.Schema2.Material TexturedMaterial(ModelRoot m, string name, byte[] png, string? imageFile = null)
    {
        var mat = m.CreateMaterial(name);
        mat.InitializePBRMetallicRoughness();
        var image = m.CreateImage(name);
        image.Content = new SharpGLTF.Memory.MemoryImage(png);
        if (imageFile is not null) image.AlternateWriteFileName = imageFile;
        // The channel is found only because InitializePBRMetallicRoughness ran first, so keep that
        // order.
        var ch = mat.FindChannel("BaseColor")!.Value;
        ch.SetTexture(0, m.UseTexture(image, m.UseTextureSampler(TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT)));
        return mat;
    }

    /// <summary>
    /// Replaces the node's whole local matrix, so an earlier rotation or scale is lost. The
    /// translation is relative to the parent.
    /// </summary>
    public static Node At(this Node node, Vector3 translation)
    {
        node.LocalMatrix = Matrix4x4.CreateTranslation(translation);
        return node;
    }

    public static Node WithSkinnedMesh(this Node node, Mesh mesh, Skin skin)
    {
        node.Mesh = mesh;
        node.Skin = skin;
        return node;
    }
}
