/*
 * Repeats import, draw and destroy cycles in a real window and compares the count of uploaded GL
 * objects with a baseline after each step. Objects are uploaded when they are drawn, so a frame
 * must run after creating them, and another after destroying or unloading them, before the counts
 * mean anything. A shared camera setup keeps the model in view.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.BundlePack;
using NorvexVR.Tools.ModelGen;
using Xunit.Abstractions;

namespace NorvexVR.Tests.GpuLifetime;

/// <summary>The same cycles in a real window: the counts are the GL objects the device made and deleted.</summary>
public sealed class WindowLifetimeTests(ITestOutputHelper output) : RenderTest(output)
{
    static readonly byte[] Humanoid = TestModels.Humanoid();

    // once drawn: the static mesh, the two skinned renderers' baked meshes (their sources stay on the CPU), the texture
    static readonly GpuCounts OneHumanoid = new(3, 1, 0, 0);

    /// <summary>
    /// Looks straight ahead at a height of 1.4 from three units away, so that a model at the origin
    /// is in view and really gets drawn.
    /// </summary>
    static Camera Look() => AddCamera(new Vector3(0f, 1.4f, -3f), new Vector3(0f, 1.4f, 0f), Color.black);

    [RenderFact]
    public void Two_hundred_drawn_humanoids_destroyed_give_every_GL_object_back()
    {
        WithHost(host =>
        {
            Look();
            // Imported and destroyed before the baseline, without a frame in between, so this
            // model is never drawn.
            EngineObject.DestroyImmediate(GltfImporter.Import(Humanoid, "warm").root);
            host.RunFrame();
            var start = GpuCounts.Uploaded;
            for (int i = 0; i < 200; i++)
            {
                var model = GltfImporter.Import(Humanoid, "humanoid");
                host.RunFrame();
                Assert.Equal(OneHumanoid, GpuCounts.Uploaded - start);
                EngineObject.Destroy(model.root);
                host.RunFrame();
                Assert.Equal(start, GpuCounts.Uploaded);
            }
        });
    }

    [RenderFact]
    public void A_bundle_model_drawn_and_unloaded_a_hundred_times_gives_every_GL_object_back()
    {
        var bytes = new BundleBuilder("avatars").AddAsset("humanoid", BundleAssetInfo.Model, "models/humanoid.glb", Humanoid).Build();
        WithHost(host =>
        {
            Look();
            host.RunFrame();
            var start = GpuCounts.Uploaded;
            for (int i = 0; i < 100; i++)
            {
                var bundle = ContentBundle.LoadFromMemory(bytes)!;
                // The returned model is not kept, because unloading the bundle with its objects
                // destroys it.
                GltfImporter.ImportAsset(bundle, "humanoid");
                host.RunFrame();
                Assert.Equal(OneHumanoid, GpuCounts.Uploaded - start);
                bundle.Unload(true);
                host.RunFrame();
                Assert.Equal(start, GpuCounts.Uploaded);
            }
        });
    }

    [RenderFact]
    public void A_destroyed_target_texture_and_a_resized_texture_leave_no_GL_object_behind()
    {
        WithHost(host =>
        {
            var cam = Look();
            var quad = AddShape(PrimitiveType.Quad, new Vector3(0f, 1.4f, -2f), Color.white, lit: false);
            host.RunFrame();
            var start = GpuCounts.Uploaded;
            var target = new RenderTexture(64, 64, 24);
            var tex = new Texture2D(4, 4);
            quad.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = tex;
            cam.targetTexture = target;
            host.RunFrame();
            // One texture and one target are new; the quad was already drawn before the baseline,
            // so its mesh does not show in the difference.
            Assert.Equal(new GpuCounts(0, 1, 1, 0), GpuCounts.Uploaded - start);
            // Growing from 4 x 4 to 16 x 16 may replace the GL texture, but the old one must be
            // deleted, so the count stays at one.
            tex.Reinitialize(16, 16);
            tex.Apply();
            host.RunFrame();
            Assert.Equal(new GpuCounts(0, 1, 1, 0), GpuCounts.Uploaded - start);

            // The camera is detached first, so the next frame draws to the window and not into a
            // destroyed target.
            cam.targetTexture = null;
            EngineObject.Destroy(target);
            EngineObject.Destroy(tex);
            host.RunFrame();
            Assert.Equal(start, GpuCounts.Uploaded);
            EngineObject.Destroy(quad);
        });
    }
}
