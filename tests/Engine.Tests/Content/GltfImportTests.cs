/*
 * Imports a generated humanoid and checks its tree, axes, winding, skin, blend shapes and clips
 * after conversion to engine space. Asynchronous import has two stages: Finished waits for the
 * background reading, then stepping the host builds the objects on the main thread, so a test must
 * do both in that order. Direct import returns the finished model and serves as the reference for
 * the asynchronous one.
 */
using System.Collections;
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;
using G = SharpGLTF.Schema2;
using SN = System.Numerics;

namespace NorvexVR.Tests.Content;

public sealed class GltfImportTests : ContentTest
{
    static readonly byte[] Humanoid = TestModels.Humanoid();
    /// <summary>
    /// Written in the notation of Tree: a name followed by its children in brackets, in child
    /// order.
    /// </summary>
    const string HumanoidTree = "humanoid(Avatar(Armature(Hips(Spine(Head,LeftHand,RightHand),BodyMesh)),HeadMesh,HandsMesh))";

    /// <summary>
    /// Child order is part of the text, so two trees with the same names in another order differ. A
    /// leaf has no brackets, as in Spine(Head,LeftHand,RightHand).
    /// </summary>
    static string Tree(Transform t) =>
        t.name + (t.childCount == 0 ? "" : "(" + string.Join(",", Enumerable.Range(0, t.childCount).Select(i => Tree(t.GetChild(i)))) + ")");

    /// <summary>
    /// Waiting on the handle returns false on a timeout and does not rethrow a failed task's
    /// exception, so a failure still shows up through the request.
    /// </summary>
    internal static bool Finished(Task work) => ((IAsyncResult)work).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20));

    /// <summary>
    /// Lists a parent before its children, depth first, so equal trees give sequences that can be
    /// compared pair by pair.
    /// </summary>
    static IEnumerable<Transform> All(Transform t) => new[] { t }.Concat(Enumerable.Range(0, t.childCount).SelectMany(i => All(t.GetChild(i))));

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True((expected - actual).magnitude < eps, $"expected {expected}, got {actual}");

    GltfModel ImportAsync(byte[] data, string name, GltfImportSettings? s = null)
    {
        var req = GltfImporter.ImportAsync(data, name, s);
        Assert.True(Finished(req.Work!), "reading did not finish");
        Assert.True(Host.StepUntil(() => req.isDone, 200), "the build did not finish");
        Assert.Null(req.error);
        return req.model!;
    }

    [Fact]
    public void Sync_and_async_import_build_the_same_tree()
    {
        var sync = GltfImporter.Import(Humanoid, "humanoid");
        // A zero budget builds one step per frame.
        var req = GltfImporter.ImportAsync(Humanoid, "humanoid", new GltfImportSettings { FrameBudgetMilliseconds = 0 });
        Assert.True(Finished(req.Work!));
        Host.Step(3);
        // The directly imported model has the same name and was added earlier, so the last match
        // is the one being built.
        var partial = Scenes.GetActiveScene().GetRootObjects().Last(o => o.name == "humanoid");
        Assert.False(req.isDone);
        // The root stays inactive until the build ends, which keeps a half-built model from
        // showing or running; the end of the test checks that it was switched on.
        Assert.False(partial.activeSelf);
        Assert.True(Host.StepUntil(() => req.isDone, 200));
        Assert.True(req.BuildFrames > 10, $"{req.BuildFrames} frames");
        var async = req.model!;
        Assert.Same(partial, async.root);
        Assert.Equal(HumanoidTree, Tree(sync.root.transform));
        Assert.Equal(HumanoidTree, Tree(async.root.transform));
        // Zip stops at the shorter sequence, but the tree texts compared above already prove that
        // the counts match.
        foreach (var (a, b) in All(sync.root.transform).Zip(All(async.root.transform)))
        {
            Assert.Equal(a.localPosition, b.localPosition);
            Assert.Equal(a.localRotation, b.localRotation);
            Assert.Equal(a.GetComponent<Renderer>()?.GetType(), b.GetComponent<Renderer>()?.GetType());
        }
        Assert.Equal(["Wave", "Blink"], async.clips.Select(c => c.name));
        Assert.True(async.root.activeSelf);
    }

    [Fact]
    public void Async_import_builds_over_several_frames_and_a_routine_can_wait_for_it()
    {
        var waiter = new SceneObject("waiter").AddComponent<ImportWaiter>();
        // Start reads Data in the first frame, so it has to be set before the step.
        waiter.Data = Humanoid;
        Host.Step();
        Assert.False(waiter.Request!.isDone);
        Assert.True(Finished(waiter.Request.Work!));
        Assert.True(Host.StepUntil(() => waiter.Root is not null, 200));
        Assert.Equal(HumanoidTree, Tree(waiter.Root!.transform));
        Assert.True(waiter.Frames >= 1);
    }

    [Fact]
    public void Axes_mirror_z_only()
    {
        var root = GltfImporter.Import(Humanoid, "humanoid").root.transform;
        // glTF +x stays +x: the left hand of a model facing glTF +z.
        Near(new Vector3(0.4f, 1.5f, 0f), root.Find("Avatar/Armature/Hips/Spine/LeftHand")!.position);

        var m = G.ModelRoot.CreateModel();
        var n = m.UseScene(0).CreateNode("Turned");
        // These matrices multiply row vectors, so the left factor applies first: turn, then move.
        // In the other order the turn would also swing the offset, moving (0, 2, 1) to (1, 2, 0).
        n.LocalMatrix = SN.Matrix4x4.CreateFromQuaternion(SN.Quaternion.CreateFromAxisAngle(SN.Vector3.UnitY, MathF.PI / 2)) * SN.Matrix4x4.CreateTranslation(0, 2, 1);
        var t = GltfImporter.Import(m.WriteGLB().ToArray(), "turned").root.transform.Find("Turned")!;
        // glTF +z (towards a front-facing model's viewer) becomes engine −z.
        Near(new Vector3(0f, 2f, -1f), t.position);
        // The turn takes glTF +z to +x, so glTF −z (engine +z, forward) to −x.
        Near(new Vector3(-1f, 0f, 0f), t.rotation * Vector3.forward);
    }

    /// <summary>
    /// Mirroring one axis reverses the winding of a triangle, so the importer must swap the index
    /// order to make up for it. The cross product of two edges gives the facing, and it must point
    /// away from the centre of the mesh. This test of direction holds because the body is a convex
    /// box of 12 triangles.
    /// </summary>
    [Fact]
    public void Triangles_face_outwards_after_the_mirror()
    {
        var body = GltfImporter.Import(Humanoid, "humanoid").root.transform.Find("Avatar/Armature/Hips/BodyMesh")!;
        var mesh = body.GetComponent<MeshFilter>()!.sharedMesh!;
        var v = mesh.vertices;
        var tri = mesh.triangles;
        var center = mesh.bounds.center;
        Assert.Equal(36, tri.Length);
        for (int i = 0; i < tri.Length; i += 3)
        {
            var (a, b, c) = (v[tri[i]], v[tri[i + 1]], v[tri[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - center) > 0f, $"triangle {i / 3} faces inwards");
        }
        Assert.NotNull(body.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
    }

    [Fact]
    public void Skin_binds_joints_by_name_and_follows_the_head_bone()
    {
        var root = GltfImporter.Import(Humanoid, "humanoid").root.transform;
        var smr = root.Find("Avatar/HeadMesh")!.GetComponent<SkinnedMeshRenderer>()!;
        // The bones follow the joint order of the skin, not the order in the tree. Bone indices in
        // the vertex weights count through this list, so sorting it would bind vertices to the
        // wrong bones.
        Assert.Equal(["Head", "LeftHand", "RightHand", "Hips"], smr.bones.Select(b => b!.name));
        Assert.Equal("Armature", smr.rootBone!.name);
        Near(new Vector3(0f, 1.85f, 0f), smr.bounds.center);
        root.Find("Avatar/Armature/Hips/Spine/Head")!.localPosition += new Vector3(1f, 0f, 0f);
        // No frame is stepped after moving the bone, so the bounds must be worked out from the
        // current pose when read.
        Near(new Vector3(1f, 1.85f, 0f), smr.bounds.center);
        var hands = root.Find("Avatar/HandsMesh")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.All(hands.sharedMesh!.boneWeights, w => Assert.Equal(1f, w.weight0));
    }

    /// <summary>
    /// The drop is weight divided by frame weight, times the full 0.05. With a frame weight of 100,
    /// a weight of 1 is a hundredth of the shape: 0.0005.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.05f)]     // plain GLB: weight 1 is the full shape
    [InlineData(1f, 0.5f, 0.025f)]
    [InlineData(100f, 100f, 0.05f)] // bundle models: weight 100 is the full shape
    [InlineData(100f, 1f, 0.0005f)]
    public void Blend_shapes_are_found_by_name_with_the_frame_weight(float frameWeight, float weight, float mouthDrop)
    {
        var root = GltfImporter.Import(Humanoid, "humanoid", new GltfImportSettings { BlendShapeFrameWeight = frameWeight }).root.transform;
        var smr = root.Find("Avatar/HeadMesh")!.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = smr.sharedMesh!;
        Assert.Equal(TestModels.ShapeNames, Enumerable.Range(0, mesh.blendShapeCount).Select(mesh.GetBlendShapeName));
        // Bakes the mesh with the current weights and returns its lowest point, so the fall of the
        // mouth can be measured as a difference.
        float Bottom() { var m = new Mesh(); smr.BakeMesh(m); return m.vertices.Min(p => p.y); }
        float before = Bottom();
        smr.SetBlendShapeWeight("mouthOpen", weight);
        Assert.Equal(mouthDrop, before - Bottom(), 4);
    }

    /// <summary>
    /// Both ways of importing from a bundle must scale shapes and clip values alike. The root is
    /// named after the asset, which is why the expected tree begins with "hero".
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bundle_models_import_with_frame_weight_100(bool async)
    {
        var bytes = new NorvexVR.Tools.BundlePack.BundleBuilder("avatars").AddAsset("hero", "model", "models/hero.glb", Humanoid).Build();
        var bundle = ContentBundle.LoadFromMemory(bytes)!;
        GltfModel model;
        if (async)
        {
            var req = GltfImporter.ImportAssetAsync(bundle, "hero");
            Assert.True(Finished(req.Work!));
            Assert.True(Host.StepUntil(() => req.isDone, 200));
            model = req.model!;
        }
        else model = GltfImporter.ImportAsset(bundle, "hero");
        Assert.Equal(HumanoidTree.Replace("humanoid(", "hero("), Tree(model.root.transform));
        var smr = model.root.transform.Find("Avatar/HeadMesh")!.GetComponent<SkinnedMeshRenderer>()!;
        model.animation!.GetClip("Blink")!.SampleAnimation(model.root, 0.6f);
        // The clip's peak of 1 in the plain import must become 100 here. If only the shapes were
        // scaled, the eye would close by a hundredth.
        Assert.Equal(100f, smr.GetBlendShapeWeight("eyeBlinkLeft"));
        // An unknown asset name throws; it does not come back as null.
        Assert.Throws<GltfImportException>(() => GltfImporter.ImportAsset(bundle, "missing"));
    }

    /// <summary>
    /// SampleAnimation poses the model directly at a given time, with no playing and no frames.
    /// Halfway through Wave the hand is at 0.2 + 0.4 × 0.5 = 0.4.
    /// </summary>
    [Fact]
    public void Linear_clip_moves_and_turns_bones()
    {
        var model = GltfImporter.Import(Humanoid, "humanoid");
        var root = model.root;
        var left = root.transform.Find("Avatar/Armature/Hips/Spine/LeftHand")!;
        var right = root.transform.Find("Avatar/Armature/Hips/Spine/RightHand")!;
        var wave = model.animation!.GetClip("Wave")!;
        Assert.Equal(1f, wave.length);
        wave.SampleAnimation(root, 0.5f);
        Near(new Vector3(0.4f, 0.4f, 0f), left.localPosition);
        wave.SampleAnimation(root, 1f);
        Near(new Vector3(0.4f, 0.6f, 0f), left.localPosition);
        var q = right.localRotation;
        // The expected quaternion is a quarter turn about z, which mirroring the z axis leaves
        // unchanged. Comparing the angle avoids a false failure when the same rotation comes with
        // the opposite sign.
        Assert.True(Quaternion.Angle(new Quaternion(0f, 0f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), q) < 0.01f, q.ToString());
    }

    /// <summary>
    /// Blink jumps between held values: at 0.6 s the eyes are fully shut and the head is at 0.45,
    /// and at 1 s both are back. A linear reading would give values in between. The mouth shape is
    /// not animated and must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 0.4f)]
    [InlineData(0.6f, 1f, 0.45f)]
    [InlineData(1f, 0f, 0.4f)]
    public void Step_clip_holds_each_key_until_the_next(float time, float blink, float headY)
    {
        var model = GltfImporter.Import(Humanoid, "humanoid");
        model.animation!.GetClip("Blink")!.SampleAnimation(model.root, time);
        var smr = model.root.transform.Find("Avatar/HeadMesh")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(blink, smr.GetBlendShapeWeight("eyeBlinkLeft"));
        Assert.Equal(blink, smr.GetBlendShapeWeight("eyeBlinkRight"));
        Assert.Equal(0f, smr.GetBlendShapeWeight("mouthOpen"));
        Assert.Equal(headY, model.root.transform.Find("Avatar/Armature/Hips/Spine/Head")!.localPosition.y, 5);
    }

    /// <summary>
    /// Waits for an import as game code would, by yielding the request from a routine. The test
    /// sees the end of the wait when Root is set.
    /// </summary>
    sealed class ImportWaiter : Behaviour
    {
        public byte[] Data = [];
        public SceneObject? Root;
        public GltfImportRequest? Request;
        public int Frames;

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            int start = Time.frameCount;
            // The request is stored before the first wait so that the test can reach its
            // background task while the routine is suspended.
            var req = Request = GltfImporter.ImportAsync(Data, "humanoid");
            yield return req;
            Frames = Time.frameCount - start;
            Root = req.root;
        }
    }
}
