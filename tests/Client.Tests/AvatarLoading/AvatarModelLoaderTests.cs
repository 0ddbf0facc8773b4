/*
 * Exercises the model loader from the moment a driver enters ModelCreate until its model is bound,
 * cancelled, replaced by the default or refused. The tests write glb or bundle files, start loads
 * with Create, and then read the loader's state: bundleCache for shared bundles,
 * dicModelParseCache for loads under way and waitforInstanceModel for drivers still queued.
 * Several compare live GPU object counts with a baseline taken before the load, so that leftovers
 * show up. Time is measured on the engine clock, which moves 0.02 seconds a step.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarLoading;

public class AvatarModelLoaderTests : AvatarLoadingTest
{
    [Fact]
    public void Two_members_with_one_bundle_read_it_once_and_the_last_release_unloads_it_with_its_gpu_objects()
    {
        // Taken before anything is loaded, so that the last check can demand exactly these counts
        // again.
        var baseline = GpuCounts.Live;
        LocalAvatar record = BundleFile("bundle-a");
        var a = Driver("bundle-a", distance: 2f);
        var b = Driver("bundle-a", distance: 4f);
        // Private models are not pooled: a release gives the bundle reference back at once.
        foreach (var d in new[] { a, b })
            d.avatarData.isAvatarPublic = false;
        using var log = new LogCapture();
        // the file read is a debug line
        Debug.debugLogEnabled = true;
        try
        {
            Create(a, record);
            Create(b, record);
            Assert.True(Pump(() => Bound(a) && Bound(b)));
        }
        finally { Debug.debugLogEnabled = false; }

        // Two drivers but one read line: the second driver uses the bundle already in the cache.
        Assert.Single(log.Lines, l => l.Text.StartsWith("DoLoadAvatarModel LoadFromFile", StringComparison.Ordinal));
        var entry = Loader.bundleCache["bundle-a"];
        // One reference for each bound driver. It drops to 1 when the first model is released, and
        // the entry goes with the second release.
        Assert.Equal(2, entry.instancecount);
        Assert.Equal("avatar", entry.template!.name);   // the marked model, not the unmarked one after it
        SceneObject model = a.GetAvatarModelCache()!;
        Assert.NotSame(model, b.GetAvatarModelCache());
        var marker = model.GetComponent<CustomFullBodyAvatarMarker>()!;
        // Both values come from the manifest's fields: the node name was resolved to the added
        // HeadTarget node and 12 became a float.
        Assert.Equal(("HeadTarget", 12f), (marker.headroot?.name, marker.checkdistance));
        Assert.Same(model.transform, marker.headroot!.parent);
        Assert.Contains(log.Lines, l => l.Text.Contains("'System.IO.File' is not allowed"));
        Assert.True(GpuCounts.Live.Meshes > baseline.Meshes);

        // The first release must leave the bundle loaded and the other member's model alive, since
        // that member still holds a reference.
        a.DealDestroyAvatarModel(a.GetDriverAvatarData());
        Frames(2);
        Assert.Equal(1, entry.instancecount);
        Assert.True(entry.bundle!.isLoaded);
        Assert.True(EngineObject.IsAlive(b.GetAvatarModelCache()));

        b.DealDestroyAvatarModel(b.GetDriverAvatarData());
        Frames(2);
        Assert.False(Loader.bundleCache.ContainsKey("bundle-a"));
        Assert.False(entry.bundle.isLoaded);
        Assert.Equal(baseline, GpuCounts.Live);
    }

    [Theory]
    [InlineData("CustomAvatarMarker")]
    [InlineData("CustomOtherAvatarMarker")]
    [InlineData("CustomAvatarHangingPoint")]   // not a body marker: no template
    public void A_bundle_model_is_a_template_only_with_a_body_marker(string marker)
    {
        string aid = Uniq("marked");
        LocalAvatar record = BundleFile(aid, marker);
        var d = Driver(aid);
        Create(d, record);
        // The two avatar markers make the model usable. A hanging point does not, so that case
        // ends with a new download request instead of a bound model.
        bool body = marker != nameof(CustomAvatarHangingPoint);
        Assert.True(Pump(() => body ? Bound(d) : Downloads.Asked.Count > 0));
        if (body)
        {
            Assert.Equal(1, Loader.bundleCache[aid].instancecount);
            return;
        }
        // The reference taken for the search is released, and the useless file goes and is fetched again.
        Assert.False(Loader.bundleCache.ContainsKey(aid));
        // Serve is not set, so the request is only recorded; the file is not written again and its
        // absence can be checked.
        Assert.False(File.Exists(record.localpath));
        Assert.Equal(new[] { aid }, Downloads.Asked);
    }

    [Fact]
    public void Drivers_load_nearest_first_with_a_pause_after_each_file_and_a_pool_hit_in_the_next_frame()
    {
        // A waiting driver without a frame never passes, so the queue keeps running while the others are admitted.
        var first = Driver("first", distance: 1f);
        // With no frame this driver stays in the waiting list although it is the nearest, which
        // keeps the load routine alive for the whole test.
        first.avatarData.curAvatarFrame = null;
        var near = Driver("near", distance: 2f);
        var pooled = Driver("pooled", distance: 3f);
        var mid = Driver("mid", distance: 5f);
        var all = new[] { near, pooled, mid };
        // A pooled model is the rig template it was wrapped in, marker and all.
        var pooledModel = new SceneObject("pooled-model");
        pooledModel.AddComponent<CustomFullBodyAvatarMarker>();
        // The model is pooled under the aid that the "pooled" driver asks for, so that driver
        // needs no file load although it is given one below.
        Pool.PutModelToPool("pooled", [pooledModel], GlbFile("pooled"), null);
        var started = new List<(string Aid, double At)>();
        // Notes the engine time at which a driver is first seen either parsing or bound. Bound is
        // needed for the pool hit, which may finish without being caught in the parse cache.
        void Watch()
        {
            foreach (var d in all)
                if (!started.Exists(s => s.Aid == d.GetAvatarAid()) && (Loader.dicModelParseCache.ContainsKey(d.GetAvatarId()!) || Bound(d)))
                    started.Add((d.GetAvatarAid()!, Time.timeAsDouble));
        }
        double t0 = Time.timeAsDouble;
        Create(first, GlbFile("first"));
        Create(near, GlbFile("near"));
        Create(pooled, GlbFile("pooled-file"));
        Create(mid, GlbFile("mid"));
        // Watch runs before each step, so a start is noted at the time of the frame it happened
        // in. With 0.02 second frames, "near" is seen at about 0.02, "pooled" about a second later
        // and "mid" one frame after that.
        Assert.True(Pump(() => { Watch(); return all.All(Bound); }, 30));

        Assert.Equal(new[] { "near", "pooled", "mid" }, started.Select(s => s.Aid));
        double[] at = started.Select(s => s.At - t0).ToArray();
        // The range brackets a single 0.02 second frame.
        Assert.InRange(at[0], 0.015, 0.025);
        // The upper limit leaves room for the pause to end between two frames and be noticed at
        // the next one.
        Assert.InRange(at[1] - at[0], 1.0, 1.03);       // a file load is followed by the pause
        Assert.InRange(at[2] - at[1], 0.015, 0.025);   // a pool hit by the next pass one frame later
        Assert.Same(pooledModel, pooled.GetAvatarModelCache());
        Assert.Same(pooled.transform, pooled.GetAvatarModelCache()!.transform.parent);
        Assert.Equal(new[] { first.GetAvatarId() }, Loader.waitforInstanceModel.Keys);
        // Destroying the waiting driver is what lets the queue run empty. The 60 frames cover 1.2
        // seconds, longer than the one-second pause, so the routine has time to notice and end.
        EngineObject.DestroyImmediate(first.sceneObject);
        Frames(60);
        Assert.Empty(Loader.waitforInstanceModel);
        Assert.Null(Loader.loadRoutine);
    }

    [Fact]
    public void A_driver_admitted_just_after_a_lone_file_load_waits_for_the_pause()
    {
        var a = Driver("alone-a");
        var b = Driver("alone-b");
        Create(a, GlbFile("alone-a"));
        // With nothing else queued, the load starts inside Create, before any frame is stepped.
        Assert.True(Loader.dicModelParseCache.ContainsKey(a.GetAvatarId()!));
        double t0 = Time.timeAsDouble;
        Create(b, GlbFile("alone-b"));
        Assert.False(Loader.dicModelParseCache.ContainsKey(b.GetAvatarId()!));
        Assert.True(Pump(() => Loader.dicModelParseCache.ContainsKey(b.GetAvatarId()!) || Bound(b)));
        // The second driver starts only after the pause that follows the first load, even though
        // the queue was empty when it arrived.
        Assert.InRange(Time.timeAsDouble - t0, 1.0, 1.03);
        Assert.True(Pump(() => Bound(a) && Bound(b)));
    }

    [Fact]
    public void Stopping_before_the_import_completes_destroys_the_object_and_reports_one_outcome()
    {
        var baseline = GpuCounts.Live;
        var d = Driver("stopped");
        Create(d, GlbFile("stopped"));
        // The loader object has to be fetched now, while the load is under way, because the entry
        // is removed once the outcome is reported.
        AvatarModelLoaderBase loader = Loader.dicModelParseCache[d.GetAvatarId()!];
        int outcomes = 0;
        Action<string?> inner = loader.ModelloadOverCallback!;
        // Wraps the callback to count outcomes but still calls the inner one, which the loader
        // needs for its own clean-up.
        loader.ModelloadOverCallback = id => { outcomes++; inner(id); };
        Frames(1);   // the import has begun
        Assert.True(loader.IsModelLoading());

        // Leaving ModelCreate is what cancels the load. The cancelled state is visible at once,
        // even if the import itself is still running.
        d.SwitchState(AvatarStateType.DriveCreated, false);
        Assert.Equal(AvatarModelLoadState.ModelLoadCancel, loader.GetModelLoadState());
        Frames(60);
        // Waits 300 milliseconds of real time without stepping, so that import work off the main
        // thread can finish. The frames after it give a late result the chance to show up as a
        // second outcome or a leaked object.
        SpinWait.SpinUntil(() => false, 300);
        Frames(60);

        Assert.Equal(1, outcomes);
        Assert.Null(d.GetAvatarModelCache());
        Assert.Equal(baseline, GpuCounts.Live);
        Assert.False(Loader.dicModelParseCache.ContainsKey(d.GetAvatarId()!));
    }

    [Fact]
    public void A_corrupt_glb_is_deleted_and_fetched_once_more_then_the_member_gets_the_default()
    {
        // Starts like a real glb, with the magic "glTF" and version 2, so a check of those eight
        // bytes alone would let it through; what follows is no valid length or content.
        byte[] corrupt = "glTF\u0002\0\0\0 not a model"u8.ToArray();
        // Only the male default id gets a good file. The other requests get the corrupt bytes
        // again, so the second attempt fails like the first.
        Downloads.Serve = d => d.GetAvatarAid() == Downloads.maleDefaultAvatarAid ? GlbFile("default") : GlbFile("broken", corrupt);
        var d = Driver("broken");
        LocalAvatar first = GlbFile("broken", corrupt);
        Create(d, first);
        Assert.True(Pump(() => Bound(d), 30));

        // The first file came from Create and not from a request, so "broken" is listed once for
        // the retry, followed by the default after the second failure.
        Assert.Equal(new[] { "broken", Downloads.maleDefaultAvatarAid }, Downloads.Asked);
        Assert.Equal(Downloads.maleDefaultAvatarAid, d.GetAvatarAid());
        // Both attempts use the same path, so this also shows that the file from the retry was
        // deleted.
        Assert.False(File.Exists(first.localpath));
        Assert.Equal("default", ((LocalAvatar)d.GetLoaclAvatarData()!).id);
    }

    [Fact]
    public void A_missing_file_goes_back_to_download_and_a_second_admission_during_a_load_is_refused()
    {
        var gone = Driver("gone");
        Create(gone, new LocalAvatar { id = "gone", glbkind = "2", localpath = Path.Combine(Folder, "nothing.glb") });
        // The request is made within Create, without a frame being stepped, and the unusable
        // record is cleared from the driver.
        Assert.Equal(new[] { "gone" }, Downloads.Asked);
        Assert.Null(gone.GetLoaclAvatarData());

        var d = Driver("twice");
        LocalAvatar record = GlbFile("twice");
        Create(d, record);
        using var log = new LogCapture();
        // The driver's id is still in the parse cache, so the call returns false and logs. The
        // load already running must go on and bind its model.
        Assert.False(Loader.StartLoadModel(d));
        Assert.Contains(log.Lines, l => l.Text == "Model Is Loading avatarid = " + d.GetAvatarId());
        Assert.True(Pump(() => Bound(d)));
    }

    [Fact]
    public void A_driver_whose_forward_state_is_destroy_gets_no_model()
    {
        var d = Driver("leaving");
        d.SwitchState(AvatarStateType.DriveCreated, false);
        // Set before Create, so the pending destroy is already there when the load would start and
        // wins over it.
        d.GetCurrentState()!.SetForwardState(AvatarStateType.ModelDestroy);
        Create(d, GlbFile("leaving"));
        Frames(3);
        Assert.Equal(AvatarStateType.ModelDestroy, d.GetCurrentStateType());
        Assert.Empty(Loader.dicModelParseCache);
        Assert.Null(d.GetAvatarModelCache());
    }
}
