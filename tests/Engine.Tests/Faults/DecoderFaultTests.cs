/*
 * Feeds malformed glTF, scene, manifest, bundle and PNG input to the loaders and checks that each
 * answers with its own exception type, or a logged error, and a message that points at the
 * trouble. Inputs are built in memory, mostly by joining JSON text to a shared glTF header and
 * encoding it. Cases that could loop forever run through a time limit on another thread, while
 * cases about memory run directly on the test thread, because the allocation counter they read
 * covers that thread only.
 */
using System.Buffers.Binary;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Tests.Content;
using NorvexVR.Tools.BundlePack;

namespace NorvexVR.Tests.Faults;

/// <summary>Small inputs that once crashed, hung or over-allocated a decoder, each answered with the decoder's own error.</summary>
public sealed class DecoderFaultTests : ContentTest
{
    /// <summary>
    /// A JSON member without its surrounding braces, so each test adds the opening brace, its own
    /// members after a comma, and the closing brace.
    /// </summary>
    const string Asset = "\"asset\":{\"version\":\"2.0\"}";

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The text with <paramref name="marker"/> replaced by a byte sequence that is not UTF-8.</summary>
    static byte[] WithBadUtf8(string text, string marker = "@")
    {
        // The marker has to occur in the text: a missing one gives -1, and the slice below would
        // throw before any decoder ran.
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        // 0xC3 announces a two-byte character, but 0x28 is not a continuation byte, and 0xFF can
        // occur nowhere in UTF-8. The text is cut before it is encoded, so the index counts
        // characters and not bytes.
        return [.. Utf8(text[..at]), 0xC3, 0x28, 0xFF, .. Utf8(text[(at + marker.Length)..])];
    }

    /// <summary>
    /// Runs the work on a pool thread, so an endless loop becomes a failed assertion after 20
    /// seconds instead of a stuck test run. An exception leaving the work would surface from Wait
    /// wrapped in an AggregateException, which is why callers put Assert.Throws inside the
    /// delegate.
    /// </summary>
    static T Within<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the decoder did not return");
        return task.Result;
    }

    [Fact]
    public void A_skin_joint_inside_a_node_cycle_is_refused_rather_than_walked_forever()
    {
        // Node 0 has child 1 and node 1 has child 0, so neither is a root. Going up from joint 1
        // gives 0, then 1 again, without end unless the cycle is noticed.
        var gltf = Utf8("{" + Asset + ",\"nodes\":[{\"children\":[1]},{\"children\":[0]}],\"skins\":[{\"joints\":[1]}]}");
        Assert.True(gltf.Length < 100);
        var e = Within(() => Assert.Throws<GltfImportException>(() => GltfImporter.Import(gltf)));
        Assert.Contains("cycle", e.Message);
    }

    /// <summary>
    /// Each row breaks one rule of the node graph: a child index past the only node, node 1 claimed
    /// by both 0 and 2, a node listing itself, a joint 3 where one node exists, a negative
    /// skeleton, and a scene root that is not a whole number. The message has to say which rule or
    /// place it was.
    /// </summary>
    [Theory]
    [InlineData("\"nodes\":[{\"children\":[5]}]", "not a node of the model")]
    [InlineData("\"nodes\":[{\"children\":[1]},{},{\"children\":[1]}]", "two parents")]
    [InlineData("\"nodes\":[{\"children\":[0]}]", "its own child")]
    [InlineData("\"nodes\":[{}],\"skins\":[{\"joints\":[0,3]}]", "A joint of skin 0 is 3")]
    [InlineData("\"nodes\":[{}],\"skins\":[{\"joints\":[0],\"skeleton\":-1}]", "skeleton of skin 0")]
    [InlineData("\"nodes\":[{}],\"scenes\":[{\"nodes\":[1.5]}]", "scene 0")]
    public void The_node_graph_is_checked_before_the_library_reads_it(string part, string message)
    {
        var e = Within(() => Assert.Throws<GltfImportException>(() => GltfImporter.Import(Utf8("{" + Asset + "," + part + "}"))));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("KHR_draco_mesh_compression")]
    [InlineData("EXT_meshopt_compression")]
    [InlineData("KHR_texture_basisu")]
    public void A_required_extension_the_importer_cannot_read_is_named(string extension)
    {
        // Only the second literal is interpolated, so its closing double brace yields the single
        // brace that ends the object.
        var json = "{" + Asset + $",\"extensionsUsed\":[\"{extension}\"],\"extensionsRequired\":[\"{extension}\"]}}";
        var e = Assert.Throws<GltfImportException>(() => GltfImporter.Import(Utf8(json)));
        Assert.Equal($"The model requires the glTF extension '{extension}', which is not supported.", e.Message);
    }

    [Fact]
    public void A_required_extension_the_importer_can_read_does_not_stop_the_import()
    {
        var json = "{" + Asset + ",\"extensionsUsed\":[\"KHR_materials_unlit\"],\"extensionsRequired\":[\"KHR_materials_unlit\"],\"nodes\":[{\"name\":\"n\"}],\"scenes\":[{\"nodes\":[0]}]}";
        var model = GltfImporter.Import(Utf8(json));
        // The file's node is looked up as a child of the model's root, because the import puts its
        // own root object above the scene's nodes.
        Assert.Equal("n", model.root.transform.GetChild(0).name);
    }

    [Fact]
    public void Invalid_utf8_in_a_json_string_is_each_loaders_own_format_error()
    {
        var scene = Assert.Throws<InvalidDataException>(() => SceneDocument.Parse(WithBadUtf8("{\"objects\":[{\"name\":\"@\"}]}")));
        Assert.Contains("not valid UTF-8", scene.Message);
        // The doubled backslash leaves a JSON escape in the text, so the input is plain ASCII and
        // passes an encoding check. The unpaired surrogate only appears once the string is
        // unescaped, and needs its own error.
        var escaped = Assert.Throws<InvalidDataException>(() => SceneDocument.Parse("{\"objects\":[{\"name\":\"a\",\"components\":[{\"type\":\"Probe\",\"fields\":{\"text\":\"\\ud800\"}}]}]}"));
        Assert.Contains("lone surrogate", escaped.Message);

        var manifest = Assert.Throws<InvalidDataException>(() => ContentBundleManifest.Parse(WithBadUtf8("{\"format\":\"nvx-bundle/1\",\"name\":\"@\"}")));
        Assert.Contains(ContentBundleManifest.EntryName, manifest.Message);

        var gltf = Assert.Throws<GltfImportException>(() => GltfImporter.Import(WithBadUtf8("{" + Asset + ",\"nodes\":[{\"name\":\"@\"}]}")));
        Assert.Contains("not valid UTF-8", gltf.Message);
    }

    /// <summary>
    /// 1e400 is well-formed JSON but beyond the range of a double (about 1.8e308), so it must be
    /// caught as a value and not as syntax. A repeated key counts as invalid JSON. The place is
    /// given as a path, with an object's name added where it has one.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\":[{\"name\":\"a\",\"children\":{}}]}", "'children' must be an array")]
    [InlineData("{\"objects\":[{\"name\":\"a\",\"children\":[{\"layer\":1e400}]}]}", "objects[0] 'a' children[0]")]
    [InlineData("{\"objects\":[{\"name\":\"a\",\"a\":1,\"a\":2}]}", "not valid JSON")]
    [InlineData("{\"objects\":[{\"name\":7}]}", "objects[0]: 'name' must be a string")]
    [InlineData("{\"objects\":[{\"name\":\"a\",\"position\":[1e400,0,0]}]}", "objects[0] 'a': 'position' must be three finite numbers")]
    public void Malformed_scene_shapes_are_the_readers_own_error_with_the_place(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SceneDocument.Parse(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_60_byte_bundle_gives_the_documented_error()
    {
        // The wrapper adds 56 bytes to the 4 of payload. The expected message is about the ZIP, so
        // the wrapper itself must be accepted and only its content refused.
        var bytes = BundleBuilder.Wrap(new byte[4]);
        Assert.Equal(60, bytes.Length);
        var e = Assert.Throws<InvalidDataException>(() => ContentBundle.Open(new MemoryStream(bytes)));
        Assert.Contains("not a readable ZIP", e.Message);
    }

    [Fact]
    public void A_declared_entry_size_is_not_allocated_before_the_data_bears_it_out()
    {
        var manifest = new ContentBundleManifest { name = "lie" };
        manifest.scenes.Add("scenes/a.json");
        var payload = BundleBuilder.Zip([(ContentBundleManifest.EntryName, manifest.ToUtf8()), ("scenes/a.json", Utf8("{\"objects\":[]}"))]);
        // The entry holds 14 bytes but now claims 500 MiB (524,288,000). The patch comes before
        // Wrap, so the wrapper is built around the altered payload.
        ContentBundleTests.PatchSizes(payload, "scenes/a.json", 500u << 20);
        var bundle = ContentBundle.Open(new MemoryStream(BundleBuilder.Wrap(payload)));
        // This counter only grows, so a collection in between cannot hide an allocation. It covers
        // the calling thread alone, so ReadEntry must be called right here and not through Within.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A bad entry is reported by a null result and a logged error naming it, not by an
        // exception.
        Assert.Null(bundle.ReadEntry("scenes/a.json"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the declared size was allocated");
        Assert.Contains(Errors, l => l.Contains("scenes/a.json"));
        bundle.Unload(false);
    }

    /// <summary>
    /// The first two rows claim far more pixels than 8 compressed bytes can yield: 4096 x 4096 at 4
    /// bytes is about 67 MB, 4000 x 4000 at 3 bytes is 48 MB. The third has a harmless 8 x 8 size
    /// but a chunk length of 822,083,612, far beyond the file.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, 6, 8u, "can hold")]
    [InlineData(4000, 4000, 2, 8u, "can hold")]
    [InlineData(8, 8, 6, 0x3100001Cu, "running past the end")]
    public void An_embedded_png_larger_than_its_data_is_refused_before_decoding(int w, int h, byte colourType, uint idatLength, string message)
    {
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        var size = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(size, w);
        BinaryPrimitives.WriteInt32BigEndian(size.AsSpan(4), h);
        png.AddRange(size);
        // Bit depth 8, the colour type and three zero method bytes complete the 13 bytes of the
        // header; the last four stand in the checksum's place and are not computed.
        png.AddRange(new byte[] { 8, colourType, 0, 0, 0, 0, 0, 0, 0 });
        // A tiny IDAT: a few bytes of deflate cannot hold w x h pixels.
        var idat = new byte[] { 0, 0, 0, 8, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0x78, 0x9C, 0x63, 0, 0, 0, 0, 1, 0, 0, 0, 0 };
        // Overwrites only the length field at the start of the chunk; the 8 data bytes stay as
        // they are, so a larger value makes the chunk claim bytes that do not exist.
        BinaryPrimitives.WriteUInt32BigEndian(idat, idatLength);
        png.AddRange(idat);
        var glb = GltfMalformedTests.WithImage(png.ToArray());
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<GltfImportException>(() => GltfImporter.Import(glb));
        Assert.Contains(message, e.Message);
        // The 16 MiB limit lies below both the 48 MB and the 67 MB picture, so allocating either
        // one would fail here even if the right exception followed.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "the picture was allocated");
    }
}
