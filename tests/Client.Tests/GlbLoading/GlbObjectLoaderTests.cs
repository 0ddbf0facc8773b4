/*
 * Exercises the GLB loader both by direct import calls and by posting the messages for drive
 * files, scripted models, cancellation and scene changes. The constructor swaps the loader's
 * static hooks for notices, cache lookup and clean-up with fakes, and a listener gathers finished
 * loads in done; Dispose puts the hooks back. Message-driven tests first register an answer in
 * cache, then post and step frames until enough results have arrived. Synchronous imports have
 * their result in done as soon as the call returns. Results are often read by index, so the order
 * of loads within a test matters.
 */
using NorvexVR.Engine;
using NorvexVR.Net;
using N = System.Numerics;

namespace NorvexVR.Tests.GlbLoading;

public class GlbObjectLoaderTests : CoreStateTest
{
    readonly mStaticThings st;
    readonly GlbObjectLoaderController loader;
    readonly List<GlbSceneObjectFile> done = new();
    readonly List<string> notices = new();
    readonly MessageHandler onDone;
    /// <summary>
    /// Counts calls of the clean-up hook from the constructor onwards, so a test sees the total for
    /// its whole run.
    /// </summary>
    int cleanUps;
    /// <summary>What the fake cache answers per url: a local path or an error.</summary>
    readonly Dictionary<string, (string? Path, string? Error)> cache = new();

    public GlbObjectLoaderTests()
    {
        st = NewStaticThings();
        // These hooks are static and outlive the test instance, so a hook replaced here must also
        // be restored in Dispose.
        GlbObjectLoaderController.ShowInfo = (t, _, _) => notices.Add(t);
        GlbObjectLoaderController.CleanCachesAndGC = () => cleanUps++;
        // The fake answers inside the call itself, and a url that was not put in cache first
        // throws KeyNotFoundException.
        GlbObjectLoaderController.GetLocalPath = (url, _, _, answer, _, _, _, _) =>
        {
            var (path, error) = cache[url];
            answer(new WebResponse { Url = url, localpath = path, Error = error });
            return null;
        };
        loader = new SceneObject("loader").AddComponent<GlbObjectLoaderController>();
        // The delegate is kept in onDone because Dispose has to remove the same instance it added.
        MessageDispatcher.AddListener(nameof(VrDispMessageType.LoadGlbModelsDone), onDone = m => done.Add((GlbSceneObjectFile)m.Data!), immediate: true);
        // The loader gets a step before the test body; the test of the roots reads them without
        // stepping again.
        Host.Step();
    }

    /// <summary>
    /// Undoes the constructor's static changes before the base class tears down the shared state.
    /// </summary>
    public override void Dispose()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.LoadGlbModelsDone), onDone, immediate: true);
        GlbObjectLoaderController.ShowInfo = InfoController.Show;
        // The hook takes fewer arguments than the cache method, so this wrapper fills the gaps
        // with an empty callback and a final 0.
        GlbObjectLoaderController.GetLocalPath = (url, name, sign, answer, cancancle, islog, iswsprogress, isapiprogress) =>
            NorvexVR.Caches.LocalFileCache.GetLocalPath(url, name, sign, answer, _ => { }, cancancle, islog, iswsprogress, isapiprogress, 0);
        GlbObjectLoaderController.CleanCachesAndGC = () => GameManager.Instance?.sceneLoader?.CleanCachesAndGC();
        base.Dispose();
    }

    string Model(string file, params GlbNode[] nodes) => GlbFixtures.Write(DataDir, file, false, nodes);

    /// <summary>
    /// Gives each name a default node: a box mesh at the origin, unturned, at scale 1.
    /// </summary>
    string Model(string file, params string[] names) => Model(file, names.Select(n => new GlbNode(n)).ToArray());

    /// <summary>
    /// Plays a drive request from start to result: registers the cache answer, posts the message,
    /// then waits for one more entry in done. Pass either a path for a successful download or an
    /// error for a failed one.
    /// </summary>
    void Drive(string url, string name, string sign, string? path = null, string? error = null)
    {
        cache[url] = (path, error);
        MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneGlb), this,
            new WsMediaFile { url = url, name = name, ext = "glb", fileMd5 = sign }, 0f);
        Wait(done.Count + 1);
    }

    /// <summary>Steps frames until that many results have been posted (asynchronous imports read off the main thread).</summary>
    void Wait(int count)
    {
        // Gives up after 400 rounds of 5 ms, about two seconds at least, without throwing; a
        // missing result then shows up in the caller's next assertion.
        for (int i = 0; i < 400 && done.Count < count; i++) { Thread.Sleep(5); Host.Step(); }
        Host.Step();
    }

    /// <summary>
    /// Throws with the node's name when it is missing, which tells more than a null reference
    /// further on.
    /// </summary>
    static Transform Node(SceneObject top, string name) => top.transform.Find(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Being kept across scene loads is checked through the DonotDesroyController on the top root;
    /// no scene load runs here.
    /// </summary>
    [Fact]
    public void Roots_are_made_at_start_and_kept_across_scene_loads()
    {
        Assert.Equal("_GlbRoot", st.GlbRoot!.name);
        Assert.Same(st.GlbRoot, st.GlbSceneRoot!.parent);
        Assert.Same(st.GlbRoot, st.GlbOjbRoot!.parent);
        Assert.Equal("_GlbObjRoot", st.GlbOjbRoot.name);
        Assert.NotNull(st.GlbRoot.sceneObject.GetComponent<DonotDesroyController>());
    }

    [Fact]
    public void Node_name_markers_set_colliders_bodies_teleport_and_visibility()
    {
        // The first name carries two markers and the third adds "_r_" to "_p_", so combinations
        // are covered as well as single markers; "plain" is the control case.
        string path = Model("markers.glb", "wall_mm_mt_", "box_p_", "ball_p_r_", "glass_mr_", "plain");
        loader.ImportGLBSync(path, "glb", null, "m1", false, true, true);
        var top = done.Single().glbobj!;
        Assert.Null(done[0].errcode);

        var wall = top.transform.Find("wall_mm_mt_")!.sceneObject;
        Assert.NotNull(wall.GetComponent<GlbObjectMarker>());
        Assert.Null(wall.GetComponent<MeshCollider>());
        Assert.Null(wall.GetComponent<Rigidbody>());
        Assert.Null(wall.GetComponent<VRPlayceMeshMark>());

        // "_p_" gives a convex collider and a falling body that cannot rotate; the added "_r_" on
        // the ball frees the rotation.
        var box = Node(top, "box_p_").sceneObject;
        Assert.True(box.GetComponent<MeshCollider>()!.convex);
        Assert.True(box.GetComponent<Rigidbody>()!.useGravity);
        Assert.True(box.GetComponent<Rigidbody>()!.freezeRotation);
        Assert.False(Node(top, "ball_p_r_").sceneObject.GetComponent<Rigidbody>()!.freezeRotation);

        // The glass is invisible yet still has a collider, and without a body that collider stays
        // non-convex.
        var glass = Node(top, "glass_mr_").sceneObject;
        Assert.False(glass.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(glass.GetComponent<MeshCollider>()!.convex);
        Assert.NotNull(glass.GetComponent<VRPlayceMeshMark>());
        Assert.Null(glass.GetComponent<Rigidbody>());
        Assert.True(Node(top, "plain").sceneObject.GetComponent<MeshRenderer>()!.enabled);
    }

    /// <summary>
    /// The expected scale is the "_scale_" node's 2 times the load scale: 2 x 1 = 2 and 2 x 1.5 =
    /// 3. Scenes and objects run the same numbers because they differ only in which load scale
    /// applies, which root holds the wrapper and how the wrapper is named.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f)]
    [InlineData(true, 1f, 2f)]
    [InlineData(false, 1.5f, 3f)]
    [InlineData(true, 1.5f, 3f)]
    public void A_zero_child_recentres_and_turns_the_model_and_a_scale_child_scales_it(bool isscene, float loadScale, float expected)
    {
        string path = Model("pivot.glb", new GlbNode("_zero_", new N.Vector3(2, 0, -3), -90, Mesh: true), new GlbNode("_scale_", default, 0, 2, Mesh: false),
            new GlbNode("body", new N.Vector3(2, 1, -3)));
        // loadingscene has to be set before the import, since it becomes both the wrapper's name
        // and the key in GlbScenes. An object's wrapper is named after its sign instead.
        if (isscene) { st.GlbSceneLoadScale = loadScale; loader.loadingscene = "hall_s"; }
        else st.GlbObjLoadScale = loadScale;
        loader.ImportGLBSync(path, "glb", null, "piv", false, isscene, true);

        var top = done.Single().glbobj!;
        var wrapper = top.transform.parent!;
        Assert.Equal(isscene ? "hall_s" : "piv", wrapper.name);
        Assert.Same(isscene ? st.GlbSceneRoot : st.GlbOjbRoot, wrapper.parent);
        Assert.Equal(90f, wrapper.localEulerAngles.y, 2);
        Assert.Equal(expected, wrapper.localScale.x, 4);
        Assert.Equal(expected, wrapper.localScale.z, 4);
        // The "_zero_" point sits on the wrapper's origin, so the body at the same x/z is right above it.
        Assert.Equal(0f, top.transform.localPosition.x + 2f, 4);
        // The node lies at x 2, z -3 in the file, and the offset that undoes it is x -2, z -3.
        // Only x changes sign, which fits a z axis mirrored on import: -3 becomes 3, and its
        // offset is -3 again.
        Assert.Equal(-3f, top.transform.localPosition.z, 4);
        // The helper nodes are looked up only after another frame, which leaves time for their
        // removal to take effect.
        Host.Step();
        Assert.Null(top.transform.Find("_zero_"));
        Assert.Null(top.transform.Find("_scale_"));
        Assert.DoesNotContain(top.GetComponentsInChildren<MeshCollider>(), c => c.sceneObject.name == "_zero_");
        if (isscene) Assert.Same(wrapper.sceneObject, loader.GlbScenes["hall_s"]);
        else Assert.Same(wrapper.sceneObject, loader.GlbObjs.Single());
    }

    /// <summary>
    /// The two imports share one loader, so the numbers in the names depend on the scene being
    /// loaded first. "lid_mc_" and the plain skin stay uncontrolled in both.
    /// </summary>
    [Fact]
    public void Scenes_control_only_c_nodes_objects_all_meshes_but_mc_and_skins_only_with_c()
    {
        var nodes = new GlbNode[] { new("door_c_"), new("wall"), new("lid_mc_"), new("skin", Skinned: true), new("arm_c_", Skinned: true) };
        loader.ImportGLBSync(Model("a.glb", nodes), "glb", null, "sc", false, true, true);
        var scene = done[0].glbobj!;
        loader.ImportGLBSync(Model("b.glb", nodes), "glb", null, "ob", false, false, true);
        var obj = done[1].glbobj!;

        string[] Controlled(SceneObject top) => top.GetComponentsInChildren<ControllingObjectMark>().Select(c => c.sceneObject.name).Order().ToArray();
        // The scene counter hands out 0 to the door and 1 to the arm, and stands at 2 when the
        // object is loaded.
        Assert.Equal(["arm_c_1", "door_c_0"], Controlled(scene));
        // Object mesh nodes use the object counter; its skinned node follows the scene counter.
        Assert.Equal(["arm_c_2", "door_c_0", "wall1"], Controlled(obj));
        // The object's arm took scene number 2, leaving that counter at 3, while its door and wall
        // took object numbers 0 and 1.
        Assert.Equal(3, loader.sceneCNT);
        Assert.Equal(2, loader.objCNT);
    }

    /// <summary>
    /// Names are the sign followed by a running number, so "s10" is "s1" plus 0. The second load of
    /// the same sign goes on at 3, giving 0 to 5 over two loads of three nodes. Models placed under
    /// a given transform get no wrapper, stay out of GlbObjs and leave objCNT alone.
    /// </summary>
    [Fact]
    public void With_a_load_transform_controllable_nodes_are_numbered_per_sign()
    {
        var parent = new SceneObject("anchor").transform;
        parent.position = new Vector3(5, 0, 0);
        var nodes = new GlbNode[] { new("a"), new("b"), new("c") };
        loader.ImportGLBSync(Model("s.glb", nodes), "glb", parent, "s1", false, false, true);
        loader.ImportGLBSync(Model("s.glb", nodes), "glb", parent, "s1", false, false, true);
        var names = done.SelectMany(d => d.glbobj!.GetComponentsInChildren<ControllingObjectMark>()).Select(c => c.sceneObject.name).Order();
        Assert.Equal(["s10", "s11", "s12", "s13", "s14", "s15"], names);
        Assert.Empty(loader.GlbObjs);
        Assert.Same(parent, done[0].glbobj!.transform.parent);
        Assert.Equal(5f, done[0].glbobj!.transform.position.x, 4);
        Assert.Equal(0, loader.objCNT);
    }

    /// <summary>
    /// The file name alone decides the route: "hall_scene.glb" and "tower_s2.glb" load as scenes,
    /// "statue.glb" as an object. Both scenes even use the same local file.
    /// </summary>
    [Fact]
    public void Drive_files_route_by_name_and_a_scene_loaded_twice_only_shows_the_notice()
    {
        string scene = Model("hall.glb", "floor"), obj = Model("statue.glb", "body");
        Drive("http://127.0.0.1/hall", "hall_scene.glb", "h1", scene);
        Drive("http://127.0.0.1/tower", "tower_s2.glb", "t1", scene);
        Drive("http://127.0.0.1/statue", "statue.glb", "o1", obj);
        Assert.Equal([true, true, false], done.Select(d => d.isscene));
        // One drive scene at a time: the tower replaced the hall.
        Assert.Equal(["tower_s2.glb"], loader.GlbScenes.Keys);
        var tower = loader.GlbScenes["tower_s2.glb"];
        // Url and sign are new here but the name is not, so it is the name that marks a scene as
        // already loaded.
        Drive("http://127.0.0.1/tower2", "tower_s2.glb", "t2", scene);
        Assert.Single(notices);
        Assert.StartsWith("tower_s2.glb", notices[0]);
        Assert.Same(tower, loader.GlbScenes["tower_s2.glb"]);
        Assert.True(tower.activeInHierarchy);
        // An empty loadingscene means the slot is free; the refused request must release it too.
        Assert.Equal("", loader.loadingscene);
    }

    /// <summary>
    /// Covers three failures in turn, a failed download, a broken file and an unknown format, and
    /// then a good scene to prove that the slot was really released.
    /// </summary>
    [Fact]
    public void A_failed_download_or_import_posts_the_error_and_frees_the_scene_slot()
    {
        Drive("http://127.0.0.1/gone", "gone_s.glb", "g1", error: "404");
        // The download succeeds for this file, so the error has to come from the import.
        File.WriteAllText(Path.Combine(DataDir, "bad.glb"), "not a model");
        Drive("http://127.0.0.1/bad", "bad_s.glb", "b1", Path.Combine(DataDir, "bad.glb"));
        Assert.Equal("404", done[0].errcode);
        Assert.Null(done[0].glbobj);
        Assert.NotNull(done[1].errcode);
        Assert.Equal("", loader.loadingscene);

        // An asynchronous import of an unknown format also ends with an error instead of blocking later scenes.
        cache["http://127.0.0.1/odd"] = (Path.Combine(DataDir, "bad.glb"), null);
        MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneGlb), this,
            new WsMediaFile { url = "http://127.0.0.1/odd", name = "odd_s.obj", ext = "obj", fileMd5 = "x1" }, 0f);
        // Wait takes a total, not an increase: two earlier results plus this one.
        Wait(3);
        Assert.NotNull(done[2].errcode);
        Assert.Equal("", loader.loadingscene);

        Drive("http://127.0.0.1/ok", "ok_s.glb", "k1", Model("ok.glb", "floor"));
        Assert.Null(done[3].errcode);
        Assert.True(loader.GlbScenes.ContainsKey("ok_s.glb"));
        // Failures are reported through the result's errcode only, never as a notice.
        Assert.Empty(notices);
    }

    [Fact]
    public void Script_requests_load_asynchronously_report_progress_and_set_up_looping_clips()
    {
        // Enough nodes that the build spans frames even with the importer warm, so progress is seen.
        string path = GlbFixtures.Write(DataDir, "door_l_.glb", true,
            [new GlbNode("leaf"), .. Enumerable.Range(0, 1500).Select(i => new GlbNode("panel" + i))]);
        cache["http://127.0.0.1/door"] = (path, null);
        var progress = new List<VRProgressInfo>();
        // Progress arrives inside the general SystemExpandEvent: the sender text names the kind of
        // event, and the data is an object list holding the progress records.
        MessageHandler onExpand = m =>
        {
            if (m.Sender as string == nameof(VrDispMessageType.VRGetCacheToLoadProgress) && m.Data is List<object> list)
                progress.AddRange(list.OfType<VRProgressInfo>());
        };
        MessageDispatcher.AddListener("SystemExpandEvent", onExpand, immediate: true);
        MessageDispatcher.Post(nameof(VrDispMessageType.LoadGlbModels), this, new WsGlbMediaFile
        {
            url = "http://127.0.0.1/door", sign = "d1", isscene = false, autoplay = true, isasyn = true, format = "glb", autoinit = true,
        }, 0f);
        Wait(1);
        var d = done.Single();
        Assert.Null(d.errcode);
        Assert.Equal(["Spin"], d.clips);
        Assert.True(d.GlbAnination!.isPlaying);
        Assert.Equal(WrapMode.Loop, d.GlbAnination.clip!.wrapMode);
        Assert.True(loader.LoadCorotine.ContainsKey("d1"));
        // Without pivot nodes the model hangs directly under the object root, with no wrapper in
        // between.
        Assert.Same(st.GlbOjbRoot, d.glbobj!.transform.parent);
        MessageDispatcher.RemoveListener("SystemExpandEvent", onExpand, immediate: true);
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.Equal("d1", p.sign));
        // Comparing the list with its sorted copy proves that progress never runs backwards;
        // repeated values are allowed.
        Assert.Equal(progress.Select(p => p.progress).Order(), progress.Select(p => p.progress));
    }

    [Theory]
    // sender text, data → (md5-signed import stopped, "other" stopped)
    [InlineData("statue-key", false, true, false)]
    [InlineData("other", false, false, true)]
    [InlineData("", false, false, false)]
    [InlineData("", true, true, true)]
    public void Cancelling_stops_the_import_of_the_sender_text_or_its_md5_or_all(string sender, bool all, bool firstStopped, bool otherStopped)
    {
        // The import is registered under the MD5 of the key while the cancel message carries the
        // plain key, so the loader must match both forms. "other" covers a direct match, and an
        // empty sender stops nothing unless the flag for all is set.
        string sign = VRUtils.GetMD5("statue-key");
        string path = Model("statue.glb", "body");
        loader.ImportGLTFAsyncObj(path, "glb", null, sign, false, true);
        loader.ImportGLTFAsyncObj(path, "glb", null, "other", false, true);
        // Posted before any frame is stepped, so that both imports are still pending.
        MessageDispatcher.Post(nameof(VrDispMessageType.CancelAllDownload), sender, all, 0f);
        // Cancelled imports also post a result, with "cancel" as the error, so two are expected in
        // every case.
        Wait(2);
        Assert.Equal(firstStopped ? "cancel" : null, done.Single(x => x.sign == sign).errcode);
        Assert.Equal(otherStopped ? "cancel" : null, done.Single(x => x.sign == "other").errcode);
        Assert.Equal(2 - (firstStopped ? 1 : 0) - (otherStopped ? 1 : 0), loader.GlbObjs.Count);
    }

    /// <summary>
    /// Fills the loader with one object, one scene, a per-key number and a changed load pose, then
    /// checks that a single SceneChanged message resets them.
    /// </summary>
    [Fact]
    public void A_scene_change_clears_models_counters_and_load_pose()
    {
        st.GlbObjLoadScale = 2f;
        st.GlbSceneLoadPosition = new Vector3(1, 2, 3);
        loader.ImportGLBSync(Model("o.glb", "box"), "glb", null, "o", false, false, true);
        loader.loadingscene = "s_s";
        loader.ImportGLBSync(Model("s.glb", "door_c_"), "glb", null, "s", false, true, true);
        loader.objDIC["x"] = 3;
        // The objects are fetched beforehand because the lists that lead to them are emptied by
        // the change.
        var obj = loader.GlbObjs.Single();
        var scene = loader.GlbScenes["s_s"];

        MessageDispatcher.Post(nameof(VrDispMessageType.SceneChanged), this, null, 0f);
        Host.Step();
        Assert.False(obj.activeInHierarchy || scene.activeInHierarchy);
        Assert.Empty(loader.GlbObjs);
        Assert.Empty(loader.GlbScenes);
        Assert.Empty(loader.objDIC);
        Assert.Equal((0, 0), (loader.objCNT, loader.sceneCNT));
        Assert.Equal((1f, 1f), (st.GlbObjLoadScale, st.GlbSceneLoadScale));
        Assert.Equal(Vector3.zero, st.GlbSceneLoadPosition);
        Assert.Equal(2, cleanUps);
    }
}
