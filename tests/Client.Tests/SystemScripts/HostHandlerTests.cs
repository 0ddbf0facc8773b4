/*
 * Checks which object answers the host's scene message ids 700 to 710, and what the scripts do
 * with posted scene, preview and cache messages. The base constructor has already loaded the
 * scripts and opened SceneMain, so a test starts with the scripts' handlers installed. The handler
 * tests destroy, add or reinstall holders and read the shared handler table again. The message
 * tests post to the dispatcher, step the host where a scene load needs frames, and then compare
 * the active scene, the loader's list or the captured log.
 */
using FrameWork;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>The handlers the shipped scripts register for the host: scene GUI ids, scene messages, preview model loads.</summary>
public sealed class HostHandlerTests : SystemScriptsTest
{
    const string ScriptsHandler = "HotFix_Project.HostHandlers";
    static readonly int[] SceneIds = Enumerable.Range(700, 11).ToArray();
    static readonly int[] FallbackIds = [702, 703, 704];

    /// <summary>
    /// xUnit builds a new instance for each test, so the names may still be registered from an
    /// earlier one. The check keeps a name from being registered twice.
    /// </summary>
    public HostHandlerTests()
    {
        foreach (string name in new[] { "BuiltInOne", "SceneStart" })
            if (!Scenes.IsRegistered(name)) Scenes.Register(name, _ => new SceneObject(name + "Root"));
    }

    static GUIFrameWork Table => GUIFrameWork.Instance!;

    /// <summary>
    /// Gives null both for an id without an entry and for an entry whose handler was destroyed, so
    /// a stale entry counts as free.
    /// </summary>
    static string? HolderOf(int id) => Table.FrameWork.TryGetValue(id, out MsgHandler? h) && EngineObject.IsAlive(h) ? h.GetType().FullName : null;

    /// <summary>
    /// The type lives in the assembly loaded at run time, so it is reached by reflection. Install
    /// is static and takes no arguments, hence the two nulls.
    /// </summary>
    static void InstallScriptsHandlers() =>
        ILManager.assembly!.GetType(ScriptsHandler)!.GetMethod("Install")!.Invoke(null, null);

    [Fact]
    public void The_scripts_hold_every_scene_id_and_a_later_fallback_takes_none_and_removes_none()
    {
        Assert.All(SceneIds, id => Assert.Equal(ScriptsHandler, HolderOf(id)));
        var fallback = new SceneObject("fallback").AddComponent<SceneLoadAssetMsgHandler>();
        // The check follows a whole frame, so ids taken during the component's first frame would
        // show up as well.
        Host.Step(1);
        Assert.All(SceneIds, id => Assert.Equal(ScriptsHandler, HolderOf(id)));
        // Destruction is immediate, so a fallback that cleared ids held by others would leave
        // nulls for the next assertion to find.
        EngineObject.DestroyImmediate(fallback.sceneObject);
        Assert.All(SceneIds, id => Assert.Equal(ScriptsHandler, HolderOf(id)));
    }

    [Fact]
    public void Without_the_scripts_the_fallback_binds_the_managers_operations_and_gives_them_up_to_scripts_loaded_later()
    {
        // Single throws unless exactly one handler object exists, which also proves that the
        // fixture installed the scripts once. With that object gone the eleven ids have no live
        // holder.
        EngineObject.DestroyImmediate(EngineObject.FindObjectsOfType<Transform>().Single(t => t.name == "SystemScriptHandlers").sceneObject);
        Assert.All(SceneIds, id => Assert.Null(HolderOf(id)));
        var fallback = new SceneObject("fallback").AddComponent<SceneLoadAssetMsgHandler>();
        Host.Step(1);
        // Where keeps the ascending order of SceneIds, so FallbackIds has to stay ascending too.
        // Eight of the eleven ids remain without a holder.
        Assert.Equal(FallbackIds, SceneIds.Where(id => HolderOf(id) is not null));
        Assert.All(FallbackIds, id => Assert.Equal(typeof(SceneLoadAssetMsgHandler).FullName, HolderOf(id)));

        // The fallback is still alive here, so the scripts must take 702 to 704 from a living
        // holder and not merely fill gaps.
        InstallScriptsHandlers();
        Assert.All(SceneIds, id => Assert.Equal(ScriptsHandler, HolderOf(id)));
        // the fallback going away leaves the scripts' ids alone
        EngineObject.DestroyImmediate(fallback.sceneObject);
        Assert.All(SceneIds, id => Assert.Equal(ScriptsHandler, HolderOf(id)));
    }

    [Fact]
    public void A_second_install_replaces_the_first_copys_handlers_and_listeners()
    {
        Transform first = EngineObject.FindObjectsOfType<Transform>().Single(t => t.name == "SystemScriptHandlers");
        // The fixture's copy is removed first, so the two installs below are the first and second
        // copy under test.
        EngineObject.DestroyImmediate(first.sceneObject);
        InstallScriptsHandlers();
        InstallScriptsHandlers();
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "SystemScriptHandlers");
        MessageDispatcher.Post(nameof(VrDispMessageType.LoadDefaultStartScene), null, "BuiltInOne");
        // A listener left over from the first copy would log the same line again and make this
        // count 2.
        Assert.Equal(1, Log.Count("HotFix_Project: start scene BuiltInOne", LogType.Log));
    }

    [Fact]
    public void Preview_model_requests_reach_one_loader_and_an_aid_loading_is_asked_for_once()
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.SendLoadFbxAvatar), null, "model-7");
        // The repeat comes before anything else runs, while the first request is still loading. A
        // second entry for the same aid would make the list comparison below fail.
        MessageDispatcher.Post(nameof(VrDispMessageType.SendLoadFbxAvatar), null, "model-7");
        FBXLoder loader = EngineObject.FindObjectsOfType<FBXLoder>().Single();
        // the home menu's own preview may be loading beside it
        Assert.Equal(["model-7"], loader.isDonloadAid.Where(a => !a.StartsWith("shipped-", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The columns are the scene expected to open, the data posted and whether it opens. The name
    /// is compared only when the last column is true.
    /// </summary>
    public static TheoryData<string, object?, bool> StartScenes => new()
    {
        { "BuiltInOne", "BuiltInOne", true },
        // the scripts' own start scene is never reopened, unknown names open nothing
        { "SceneStart", "SceneStart", false },
        { "NoSuchScene", "NoSuchScene", false },
        { "", null, false },
    };

    [Theory]
    [MemberData(nameof(StartScenes))]
    public void The_start_scene_preference_opens_a_scene_of_this_build(string name, object? data, bool opens)
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.LoadDefaultStartScene), null, data);
        Host.Step(2);
        // When nothing may open, the main scene loaded by the base constructor must still be
        // active after the two frames.
        Assert.Equal(opens ? name : "SceneMain", Scenes.GetActiveScene().name);
    }

    /// <summary>
    /// The columns are the description, the update flag and the scene expected to open, with null
    /// meaning that SceneMain stays.
    /// </summary>
    public static TheoryData<string, bool, string?> BundleLess => new()
    {
        { "{\"vr_scenes_name\":\"One\",\"vr_scenes_bundle\":\"BuiltInOne\"}", false, "BuiltInOne" },
        // a refresh only opens nothing
        { "{\"vr_scenes_name\":\"One\",\"vr_scenes_bundle\":\"BuiltInOne\"}", true, null },
        { "{\"vr_scenes_name\":\"Far away\",\"vr_scenes_bundle\":\"\"}", false, null },
    };

    [Theory]
    [MemberData(nameof(BundleLess))]
    public void A_description_without_bundle_opens_a_scene_of_this_build_or_says_it_cannot(string json, bool update, string? opened)
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.LoadVRBundleScenes), update, JObject.Parse(json));
        Host.Step(2);
        Assert.Equal(opened ?? "SceneMain", Scenes.GetActiveScene().name);
        // The scene's display name stands between the two fixed ends, so only those are matched.
        // The notice is expected in the third row alone: the first opens a scene, and the second
        // is a refresh that stays silent.
        bool told = Log.Texts(LogType.Log).Any(l => l.StartsWith("InfoLog info The scene ", StringComparison.Ordinal) && l.EndsWith(" cannot be opened in this build", StringComparison.Ordinal));
        Assert.Equal(opened is null && !update, told);
    }

    [Fact]
    public void Scenes_whose_key_is_behind_a_url_and_cache_only_descriptions_open_nothing()
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.VRDoLoadOneMSceneDirect), null,
            new VRCryptSceneBundleFile { remoteScene = new WsRemoteScene { id = "s1", name = "Locked" }, cryptAPI = "https://keys.example/k" });
        // BuiltInOne is registered and could be opened, so treating this message like the opening
        // one would change the active scene.
        MessageDispatcher.Post("LoadVRBundleScenes_CR", false, JObject.Parse("{\"vr_scenes_bundle\":\"BuiltInOne\"}"));
        Host.Step(2);
        Assert.Equal("SceneMain", Scenes.GetActiveScene().name);
        Assert.Contains("InfoLog info The scene Locked cannot be opened in this build", Log.Texts(LogType.Log));
        Assert.Contains("HotFix_Project: nothing to cache for scene BuiltInOne", Log.Texts(LogType.Log));
    }

    [Fact]
    public void Clearing_the_scene_caches_deletes_the_cached_bundles_only_inside_the_scene_folder()
    {
        // WriteAllText does not create missing folders, so the scene folder has to exist first.
        Directory.CreateDirectory(LocalFileCache.SceneDirectory);
        string inside = Path.Combine(LocalFileCache.SceneDirectory, "abc");
        string outside = Path.Combine(DataDir, "keep.txt");
        File.WriteAllText(inside, "bundle");
        File.WriteAllText(outside, "mine");
        LocalCacheDB.Add(new WsRemoteScene { id = "in", version = "1", localpath = inside });
        // This cache row points at a file outside the scene folder. Clearing must judge by the
        // path and not delete whatever the rows name.
        LocalCacheDB.Add(new WsRemoteScene { id = "out", version = "1", localpath = outside });

        // No frame is stepped afterwards, so the operation has to finish within this call. The
        // logged count of 1 shows that the outside file was not counted.
        SingleMsg.AutoAllocate((int)MsgEnum_LoadAsset.ClearAllSceneCaches);
        Assert.False(File.Exists(inside));
        Assert.True(File.Exists(outside));
        Assert.Contains("HotFix_Project: scene caches cleared: 1", Log.Texts(LogType.Log));
    }
}
