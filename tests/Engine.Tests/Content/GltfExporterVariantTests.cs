/*
 * Writes one textured box in several glTF layouts and checks that the importer yields the same
 * geometry, texture and normals from each. Write puts a variant in its own folder and returns the
 * model path, so files beside the model can be found by ImportFile. The last test passes only the
 * bytes, where no such folder is known.
 */
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Tests.Content;

public sealed class GltfExporterVariantTests : ContentTest
{
    string Write(ExporterVariant kind) => ExporterVariants.Write(kind, Path.Combine(DataDir, kind.ToString()));

    [Theory]
    [InlineData(ExporterVariant.Interleaved)]
    [InlineData(ExporterVariant.SeparateViews)]
    [InlineData(ExporterVariant.SeparateBuffers)]
    [InlineData(ExporterVariant.ExternalTexture)]
    [InlineData(ExporterVariant.DataUris)]
    [InlineData(ExporterVariant.Quantized)]
    [InlineData(ExporterVariant.Normalized)]
    public void Variant_imports_as_the_same_textured_box(ExporterVariant kind)
    {
        var root = GltfImporter.ImportFile(Write(kind)).root;
        var box = root.transform.Find("Root/Box")!;
        var r = box.GetComponent<Renderer>()!;
        // The Normalized variant carries a skin and holds its mesh on the skinned renderer; a
        // plain box has it on the MeshFilter.
        var mesh = (r as SkinnedMeshRenderer)?.sharedMesh ?? box.GetComponent<MeshFilter>()!.sharedMesh!;
        // Six faces with four corners each give 24 vertices, since corners are not shared between
        // faces, and two triangles per face give 36 indices.
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(36, mesh.triangles.Length);
        var b = r.bounds;
        // A skinned glTF mesh is placed by its joints and not by its node, so that variant is
        // expected at the origin and not at x = 1.
        var center = kind == ExporterVariant.Normalized ? Vector3.zero : new Vector3(1f, 0f, 0f);
        Assert.True((b.center - center).magnitude < 0.01f, $"centre {b.center}");
        Assert.True((b.size - Vector3.one).magnitude < 0.01f, $"size {b.size}");
        // The small margin leaves room for rounding when coordinates are stored as integers.
        Assert.All(mesh.uv, uv => Assert.InRange(uv.x, -1e-4f, 1.0001f));
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.magnitude, 2));
        var tex = (Texture2D)r.sharedMaterial!.mainTexture!;
        // The two ends of the row have different colours, so a texture mirrored left to right
        // would fail. Comparing as Color32 keeps the check exact to the 8-bit value.
        Assert.Equal((Color32)new Color32(220, 40, 40, 255), (Color32)tex.GetPixel(0, 0));
        Assert.Equal((Color32)new Color32(40, 60, 220, 255), (Color32)tex.GetPixel(tex.width - 1, 0));
    }

    [Fact]
    public void Normalized_weights_and_colours_read_as_fractions()
    {
        var box = GltfImporter.ImportFile(Write(ExporterVariant.Normalized)).root.transform.Find("Root/Box")!;
        var mesh = box.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
        Assert.All(mesh.boneWeights, w =>
        {
            Assert.Equal((0, 1), (w.boneIndex0, w.boneIndex1));
            // The stored bytes 191 and 64 add up to 255, so the weights, about 0.749 and 0.251,
            // sum to 1.
            Assert.Equal(191f / 255f, w.weight0, 3);
            Assert.Equal(64f / 255f, w.weight1, 3);
        });
        Assert.All(mesh.colors, c => Assert.Equal(Color.white, c));
    }

    /// <summary>
    /// One case keeps its texture outside the model, the other its buffers. Given bytes alone, the
    /// importer must throw instead of returning a model with parts missing.
    /// </summary>
    [Theory]
    [InlineData(ExporterVariant.ExternalTexture, "box.glb")]
    [InlineData(ExporterVariant.SeparateBuffers, "box.gltf")]
    public void Outside_files_need_the_models_folder(ExporterVariant kind, string file)
    {
        Write(kind);
        var bytes = File.ReadAllBytes(Path.Combine(DataDir, kind.ToString(), file));
        var e = Assert.Throws<GltfImportException>(() => GltfImporter.Import(bytes));
        Assert.Contains("only a model read from its folder", e.Message);
    }
}
