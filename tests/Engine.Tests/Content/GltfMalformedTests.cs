using System.Buffers.Binary;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;
using G = SharpGLTF.Schema2;

namespace NorvexVR.Tests.Content;

public sealed class GltfMalformedTests : ContentTest
{
    static readonly byte[] Humanoid = TestModels.Humanoid();

    static byte[] Glb(string json, byte[]? bin = null)
    {
        var j = Encoding.UTF8.GetBytes(json);
        var jp = j.Concat(Enumerable.Repeat((byte)' ', (4 - j.Length % 4) % 4)).ToArray();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int len = 12 + 8 + jp.Length + (bin is null ? 0 : 8 + bin.Length);
        w.Write(0x46546C67u); w.Write(2u); w.Write((uint)len);
        w.Write((uint)jp.Length); w.Write(0x4E4F534Au); w.Write(jp);
        if (bin is not null) { w.Write((uint)bin.Length); w.Write(0x004E4942u); w.Write(bin); }
        return ms.ToArray();
    }

    static byte[] With(byte[] d, int at, uint value)
    {
        var c = (byte[])d.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    /// <summary>A PNG header (signature and IHDR) claiming the given size, with no pixel data.</summary>
    static byte[] PngHeader(int w, int h)
    {
        var b = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        b.AddRange(BitConverter.GetBytes(BinaryPrimitives.ReverseEndianness(w)));
        b.AddRange(BitConverter.GetBytes(BinaryPrimitives.ReverseEndianness(h)));
        b.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        return b.ToArray();
    }

    internal static byte[] WithImage(byte[] png)
    {
        var m = G.ModelRoot.CreateModel();
        var mat = GltfWriter.TexturedMaterial(m, "big", png);
        var node = m.UseScene(0).CreateNode("n");
        var (p, _, _, idx) = GltfWriter.Box(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        var prim = m.CreateMesh("m").CreatePrimitive();
        prim.SetVertexAccessor("POSITION", GltfWriter.Vertices(m, p, G.DimensionType.VEC3));
        prim.SetIndexAccessor(GltfWriter.Indices(m, idx));
        prim.Material = mat;
        node.Mesh = prim.LogicalParent;
        return m.WriteGLB(new G.WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray();
    }

    const string Asset = "\"asset\":{\"version\":\"2.0\"}";

    public static TheoryData<string, byte[], string> Cases => new()
    {
        { "empty", [], "neither a GLB" },
        { "text", Encoding.UTF8.GetBytes("hello"), "neither a GLB" },
        { "version 1", With(Humanoid, 4, 1), "GLB version 1" },
        { "truncated", Humanoid[..(Humanoid.Length - 100)], "truncated" },
        { "header only", Humanoid[..16], "truncated" },
        { "json chunk too long", With(Humanoid, 12, 1u << 30), "truncated" },
        { "first chunk not json", With(Humanoid, 16, 0x12345678), "first chunk" },
        { "bad json", Glb("{\"asset\":"), "JSON is not valid" },
        { "glTF 1", Glb("{\"asset\":{\"version\":\"1.0\"}}"), "not glTF 2.0" },
        { "huge buffer", Glb("{" + Asset + ",\"buffers\":[{\"byteLength\":1000000000000}]}"), "exceeds the limit" },
        { "huge accessor", Glb("{" + Asset + ",\"accessors\":[{\"count\":100000000,\"componentType\":5126,\"type\":\"VEC3\"}]}"), "exceeds the limit" },
        { "accessor past buffer", Glb("{" + Asset + ",\"buffers\":[{\"byteLength\":12}],\"bufferViews\":[{\"buffer\":0,\"byteLength\":12}]," +
            "\"accessors\":[{\"bufferView\":0,\"count\":1000,\"componentType\":5126,\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[1,1,1]}]," +
            "\"meshes\":[{\"primitives\":[{\"attributes\":{\"POSITION\":0}}]}],\"nodes\":[{\"mesh\":0}],\"scenes\":[{\"nodes\":[0]}]}", new byte[12]), "could not be read" },
        { "node cycle", Glb("{" + Asset + ",\"nodes\":[{\"children\":[1]},{\"children\":[0]}],\"scenes\":[{\"nodes\":[0]}]}"), "cycle" },
        { "required extension", Glb("{" + Asset + ",\"extensionsUsed\":[\"KHR_draco_mesh_compression\"],\"extensionsRequired\":[\"KHR_draco_mesh_compression\"]}"), "not supported" },
        { "huge image", WithImage(PngHeader(100000, 100000)), "pixels, more than the limit" },
        { "outside uri", Encoding.UTF8.GetBytes("{" + Asset + ",\"buffers\":[{\"byteLength\":4,\"uri\":\"x.bin\"}]}"), "only a model read from its folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_file_gives_a_clear_error_and_leaves_nothing(string what, byte[] data, string message)
    {
        int before = Scenes.GetActiveScene().rootCount;
        var e = Assert.Throws<GltfImportException>(() => GltfImporter.Import(data, what));
        Assert.Contains(message, e.Message);
        Assert.Equal(before, Scenes.GetActiveScene().rootCount);
    }

    [Fact]
    public void Async_failure_reports_the_error_without_a_model()
    {
        var req = GltfImporter.ImportAsync(Humanoid[..(Humanoid.Length - 100)]);
        Assert.True(GltfImportTests.Finished(req.Work!));
        Assert.True(Host.StepUntil(() => req.isDone, 10));
        Assert.Null(req.model);
        Assert.Contains("truncated", req.error);
        Assert.Contains(Errors, l => l.Contains("truncated"));
    }

    [Theory]
    [InlineData("../secret.bin", "outside the model's folder")]
    [InlineData("/etc/passwd", "relative path inside")]
    [InlineData("sub%2F..%2F..%2Fsecret.bin", "outside the model's folder")]
    [InlineData("missing.bin", "was not found")]
    public void Gltf_files_resolve_only_inside_the_models_folder(string uri, string message)
    {
        var folder = Directory.CreateDirectory(Path.Combine(DataDir, "model")).FullName;
        File.WriteAllBytes(Path.Combine(DataDir, "secret.bin"), new byte[4]);
        var path = Path.Combine(folder, "m.gltf");
        File.WriteAllText(path, "{" + Asset + ",\"buffers\":[{\"byteLength\":4,\"uri\":\"" + uri + "\"}]}");
        var e = Assert.Throws<GltfImportException>(() => GltfImporter.ImportFile(path));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_out_of_the_models_folder_is_refused(bool linkedFolder)
    {
        var folder = Directory.CreateDirectory(Path.Combine(DataDir, "linked")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(DataDir, "outside")).FullName;
        File.WriteAllBytes(Path.Combine(outside, "b.bin"), new byte[4]);
        if (linkedFolder) Directory.CreateSymbolicLink(Path.Combine(folder, "sub"), outside);
        else File.CreateSymbolicLink(Path.Combine(folder, "b.bin"), Path.Combine(outside, "b.bin"));
        var path = Path.Combine(folder, "m.gltf");
        string uri = linkedFolder ? "sub/b.bin" : "b.bin";
        File.WriteAllText(path, "{" + Asset + ",\"buffers\":[{\"byteLength\":4,\"uri\":\"" + uri + "\"}]}");
        var e = Assert.Throws<GltfImportException>(() => GltfImporter.ImportFile(path));
        Assert.Contains("outside the model's folder", e.Message);
    }

    [Theory]
    [InlineData("png", 37, 5)]
    [InlineData("jpg", 37, 5)]
    [InlineData("jpg", 640, 2000)]
    public void Image_size_comes_from_the_header(string kind, int w, int h)
    {
        var px = new byte[w * h * 3];
        using var ms = new MemoryStream();
        var writer = new StbImageWriteSharp.ImageWriter();
        if (kind == "png") writer.WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        else writer.WriteJpg(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 80);
        Assert.Equal(((long?)w, (long?)h), GltfReader.ImageSize(ms.ToArray()));
        Assert.Equal(((long?)null, (long?)null), GltfReader.ImageSize(ms.ToArray()[..3]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Corrupted_bytes_import_or_fail_cleanly(int seed)
    {
        var rnd = new Random(seed);
        for (int round = 0; round < 40; round++)
        {
            var d = (byte[])Humanoid.Clone();
            for (int k = 0; k < 1 + round % 4; k++) d[rnd.Next(d.Length)] = (byte)rnd.Next(256);
            try { EngineObject.DestroyImmediate(GltfImporter.Import(d).root); }
            catch (GltfImportException) { }
        }
    }
}
