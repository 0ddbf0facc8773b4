/*
 * Follows the static count of live GPU-backed assets on a host without a window, and checks that
 * it returns to its starting value once assets are destroyed. Each test takes a baseline, makes
 * assets directly, by model import or from a bundle, and compares differences with that baseline.
 * Destroy only takes effect at Host.Step, so a step has to come between destroying and counting,
 * whereas DestroyImmediate shows at once. Assets shared between a model and its copies must live
 * until the last user goes, unless a bundle is unloaded together with its objects.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;
using NorvexVR.Tools.BundlePack;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Tests.GpuLifetime;

/// <summary>
/// Without a window an asset counts, from its creation, as the GPU object a window would make for it; these
/// tests follow those counts through destruction, model imports and bundle unloads on the headless host.
/// </summary>
public sealed class AssetLifetimeTests : EngineTest
{
    static readonly byte[] Humanoid = TestModels.Humanoid();

    // what one humanoid import makes: three meshes (one static, two skinned) and one texture; the skinned
    // renderers' baked meshes come on top of those
    static readonly GpuCounts OneHumanoid = new(5, 1, 0, 0);

    /// <summary>
    /// The first three places of the counts are meshes, textures and render targets, so each kind
    /// must raise exactly one of them by one.
    /// </summary>
    public static TheoryData<string, GpuCounts> Assets => new()
    {
        { "mesh", new(1, 0, 0, 0) },
        { "texture", new(0, 1, 0, 0) },
        { "render texture", new(0, 0, 1, 0) },
    };

    /// <summary>
    /// Anything other than the two named kinds becomes a render texture, so a new row in the table
    /// above also needs its own arm here.
    /// </summary>
    static EngineObject Make(string kind) => kind switch
    {
        "mesh" => new Mesh { vertices = [Vector3.zero, Vector3.up, Vector3.right], triangles = [0, 1, 2] },
        "texture" => new Texture2D(4, 4),
        _ => new RenderTexture(8, 8, 24),
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public void Destroy_gives_the_object_back_at_the_end_of_the_frame_and_DestroyImmediate_at_once(string kind, GpuCounts one)
    {
        var start = GpuCounts.Live;
        var a = Make(kind);
        Assert.Equal(one, GpuCounts.Live - start);

        EngineObject.Destroy(a);
        // Until the step the object still counts as alive and keeps its GPU share, so code later
        // in the same frame can go on using it.
        Assert.True(EngineObject.IsAlive(a));
        Assert.Equal(one, GpuCounts.Live - start);
        Host.Step();
        Assert.False(EngineObject.IsAlive(a));
        Assert.Equal(start, GpuCounts.Live);

        var b = Make(kind);
        EngineObject.DestroyImmediate(b);
        Assert.Equal(start, GpuCounts.Live);
        // destroying twice gives nothing back twice
        EngineObject.DestroyImmediate(b);
        EngineObject.Destroy(b);
        Host.Step();
        Assert.Equal(start, GpuCounts.Live);
    }

    [Fact]
    public void A_destroyed_material_or_shader_is_dead_and_the_shader_name_finds_a_new_one()
    {
        var shader = Shader.Find("Unlit/Lifetime");
        var mat = new Material(shader);
        EngineObject.Destroy(mat);
        EngineObject.Destroy(shader);
        Host.Step();
        Assert.False(EngineObject.IsAlive(mat));
        Assert.False(EngineObject.IsAlive(shader));
        // The lookup by name must not hand back the destroyed shader it returned before, but a new
        // living one.
        var again = Shader.Find("Unlit/Lifetime");
        Assert.NotSame(shader, again);
        Assert.True(EngineObject.IsAlive(again));
        // the built-in defaults come back when someone destroyed them
        EngineObject.DestroyImmediate(Material.defaultMaterial);
        Assert.True(EngineObject.IsAlive(Material.defaultMaterial));
        EngineObject.DestroyImmediate(Primitives.GetMesh(PrimitiveType.Cube));
        Assert.True(EngineObject.IsAlive(Primitives.GetMesh(PrimitiveType.Cube)));
    }

    /// <summary>
    /// The renderer has a baked mesh of its own as soon as it is added, even with no source mesh
    /// set, so the count rises by one and must fall when its object goes.
    /// </summary>
    [Fact]
    public void Destroying_a_skinned_renderer_gives_its_baked_mesh_back()
    {
        var start = GpuCounts.Live;
        var so = new SceneObject("skin");
        so.AddComponent<SkinnedMeshRenderer>();
        Assert.Equal(new GpuCounts(1, 0, 0, 0), GpuCounts.Live - start);
        EngineObject.Destroy(so);
        Host.Step();
        Assert.Equal(start, GpuCounts.Live);
    }

    [Fact]
    public void Two_hundred_humanoid_imports_destroyed_leave_the_counts_where_they_started()
    {
        // One import is made and destroyed before the baseline is taken, so anything the first
        // import creates and keeps is already part of it.
        EngineObject.DestroyImmediate(GltfImporter.Import(Humanoid, "warm").root);
        Host.Step();
        var start = GpuCounts.Live;
        for (int i = 0; i < 200; i++)
        {
            var model = GltfImporter.Import(Humanoid, "humanoid");
            if (i == 0) Assert.Equal(OneHumanoid, GpuCounts.Live - start);
            // The mesh is fetched while the model lives, because it can no longer be reached
            // through the root afterwards. Its death shows that destroying the root also releases
            // the assets it used.
            var mesh = model.root.GetComponentInChildren<MeshFilter>()!.sharedMesh!;
            EngineObject.Destroy(model.root);
            Host.Step();
            Assert.False(EngineObject.IsAlive(mesh));
        }
        // A leak of a single mesh per round would show here as a difference of 200.
        Assert.Equal(start, GpuCounts.Live);
    }

    [Fact]
    public void A_bundle_opened_and_unloaded_with_its_objects_a_hundred_times_gives_every_model_back()
    {
        var bytes = new BundleBuilder("avatars").AddAsset("humanoid", BundleAssetInfo.Model, "models/humanoid.glb", Humanoid).Build();
        var warm = ContentBundle.LoadFromMemory(bytes)!;
        GltfImporter.ImportAsset(warm, "humanoid");
        warm.Unload(true);
        Host.Step();
        var start = GpuCounts.Live;
        for (int i = 0; i < 100; i++)
        {
            var bundle = ContentBundle.LoadFromMemory(bytes)!;
            var model = GltfImporter.ImportAsset(bundle, "humanoid");
            // a copy shares the model's assets; the unload takes them anyway
            var copy = EngineObject.Instantiate(model.root);
            // The copy adds only the baked meshes of its two skinned renderers: 5 + 2 = 7 meshes,
            // still with one texture.
            if (i == 0) Assert.Equal(OneHumanoid + new GpuCounts(2, 0, 0, 0), GpuCounts.Live - start);
            // Unloading with objects kills the model's root at once, with no step needed. The copy
            // is not the bundle's object, so it has to be destroyed separately.
            bundle.Unload(true);
            Assert.False(EngineObject.IsAlive(model.root));
            EngineObject.Destroy(copy);
            Host.Step();
        }
        Assert.Equal(start, GpuCounts.Live);
        Assert.Empty(ContentBundle.GetAllLoadedBundles());
    }

    /// <summary>
    /// The model and its copy point at the same mesh. Destroying the original leaves one user, so
    /// the mesh stays; only when the copy goes is it released.
    /// </summary>
    [Fact]
    public void A_copy_keeps_the_model_assets_alive_until_it_goes_too()
    {
        var start = GpuCounts.Live;
        var model = GltfImporter.Import(Humanoid, "humanoid");
        var copy = EngineObject.Instantiate(model.root);
        var mesh = copy.GetComponentInChildren<MeshFilter>()!.sharedMesh!;
        EngineObject.Destroy(model.root);
        Host.Step();
        Assert.True(EngineObject.IsAlive(mesh));
        EngineObject.Destroy(copy);
        Host.Step();
        Assert.False(EngineObject.IsAlive(mesh));
        Assert.Equal(start, GpuCounts.Live);
    }

    [Fact]
    public void Unloading_without_its_objects_leaves_the_model_to_its_owner()
    {
        var bundle = ContentBundle.LoadFromMemory(new BundleBuilder("b").AddAsset("humanoid", BundleAssetInfo.Model, "models/humanoid.glb", Humanoid).Build())!;
        var start = GpuCounts.Live;
        var model = GltfImporter.ImportAsset(bundle, "humanoid");
        // Unloading without objects leaves the model untouched, and from then on destroying its
        // root is what releases its assets.
        bundle.Unload(false);
        Host.Step();
        Assert.True(EngineObject.IsAlive(model.root));
        Assert.Equal(OneHumanoid, GpuCounts.Live - start);
        EngineObject.Destroy(model.root);
        Host.Step();
        Assert.Equal(start, GpuCounts.Live);
    }

    public static TheoryData<string> Interruptions => new() { "cancel", "destroy root", "unload bundle" };

    /// <summary>
    /// Each row stops the import by another route, but all three must end alike: the request
    /// finishes with an error and no model, the half-built root is dead, and the counts are back at
    /// the baseline.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_import_stopped_half_way_gives_back_everything_it_made(string how)
    {
        var bundle = ContentBundle.LoadFromMemory(new BundleBuilder("b").AddAsset("humanoid", BundleAssetInfo.Model, "models/humanoid.glb", Humanoid).Build())!;
        var start = GpuCounts.Live;
        var settings = new GltfImportSettings { FrameBudgetMilliseconds = 0, BlendShapeFrameWeight = 100f };
        var req = GltfImporter.ImportAssetAsync(bundle, "humanoid", settings);
        // The request's work has to be finished before the frames are stepped, so that the limit
        // of 100 below is spent on build steps.
        Assert.True(NorvexVR.Tests.Content.GltfImportTests.Finished(req.Work!));
        // one build step a frame: stop once the texture and the first mesh exist
        Assert.True(Host.StepUntil(() => (GpuCounts.Live - start).Meshes >= 1, 100));
        Assert.False(req.isDone);
        Assert.Equal(1, (GpuCounts.Live - start).Textures);
        // The request has no model to offer yet, so the half-built root is found by name in the
        // active scene; Last takes the newest if several share the name.
        var partial = Scenes.GetActiveScene().GetRootObjects().Last(o => o.name == "humanoid");
        switch (how)
        {
            case "cancel": req.Cancel(); break;
            case "destroy root": EngineObject.Destroy(partial); break;
            default: bundle.Unload(true); break;
        }
        Assert.True(Host.StepUntil(() => req.isDone, 10));
        // One more step lets destructions queued in the request's last frame take effect before
        // counting.
        Host.Step();
        Assert.Null(req.model);
        Assert.NotNull(req.error);
        if (how == "cancel") Assert.Equal("The model import was cancelled.", req.error);
        Assert.False(EngineObject.IsAlive(partial));
        Assert.Equal(start, GpuCounts.Live);
        // In the unload case the bundle is already gone, so this also calls Unload a second time.
        bundle.Unload(true);
    }

    /// <summary>
    /// Once the import is done, Cancel must do nothing: the root stays alive and no error is set.
    /// </summary>
    [Fact]
    public void Cancelling_a_finished_import_leaves_its_model()
    {
        var req = GltfImporter.ImportAsync(Humanoid, "humanoid");
        Assert.True(NorvexVR.Tests.Content.GltfImportTests.Finished(req.Work!));
        Assert.True(Host.StepUntil(() => req.isDone, 200));
        req.Cancel();
        Host.Step();
        Assert.True(EngineObject.IsAlive(req.root));
        Assert.Null(req.error);
    }
    /// <summary>
    /// Builds a bundle with one cube map from six flat 4 x 4 pictures. Red is 40 times the face
    /// index, so it runs from 0 to 200 and fits a byte. Each temporary texture is destroyed at
    /// once, so none lingers in the counts.
    /// </summary>
    static byte[] SkyBundle()
    {
        var faces = new List<byte[]>();
        for (int i = 0; i < 6; i++)
        {
            var t = new Texture2D(4, 4);
            var px = new Color32[16];
            Array.Fill(px, new Color32((byte)(40 * i), 90, 200, 255));
            t.SetPixels32(px);
            faces.Add(t.EncodeToPNG());
            EngineObject.DestroyImmediate(t);
        }
        return new BundleBuilder("sky").AddCubemap("Sky", faces).Build();
    }

    /// <summary>
    /// With its objects, the unload kills the cube map and its six face textures. Without them both
    /// survive, until destroying the cube map releases all six.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cube_map_from_a_bundle_goes_when_the_bundle_unloads_with_its_objects(bool withObjects)
    {
        var bytes = SkyBundle();
        var start = GpuCounts.Live;
        var bundle = ContentBundle.LoadFromMemory(bytes)!;
        var cube = Assert.Single(bundle.LoadAllCubemaps());
        // drawn once: its six face pictures exist
        Assert.NotNull(cube.DrawableFaces());
        Assert.Equal(new GpuCounts(0, 6, 0, 0), GpuCounts.Live - start);
        bundle.Unload(withObjects);
        Host.Step();
        Assert.Equal(!withObjects, EngineObject.IsAlive(cube));
        if (!withObjects)
        {
            Assert.Equal(new GpuCounts(0, 6, 0, 0), GpuCounts.Live - start);
            EngineObject.Destroy(cube);
            Host.Step();
        }
        Assert.Equal(start, GpuCounts.Live);
    }
}
