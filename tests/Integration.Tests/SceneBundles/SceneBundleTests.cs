/*
 * Drives the scene asset manager from a request message to an opened scene, against an HTTP
 * emulator of the main server. The constructor builds the game objects and static settings the
 * client needs and records message names in order. A test serves a description and a bundle, posts
 * a request, then pumps the host until the wanted state or message appears. It checks the scene
 * tree, the cache file and its database row, the notices and the emulator's request list. Much of
 * the state is static, so Dispose must put it back, and the script library tests also reset the
 * script host.
 */
using System.Security.Cryptography;
using FrameWork;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.Tests.Startup;
using NorvexVR.Tools.BundlePack;
using NorvexVR.Tools.MainServer;

namespace NorvexVR.Tests.SceneBundles;

/// <summary>Room scenes described by the main-server emulator, downloaded into the scene cache, de-obscured and opened.</summary>
public sealed class SceneBundleTests : CacheTest, IClassFixture<MainServers>
{
    const uint XorKey = 1234567890;
    const string Password = "pass-word1";

    readonly MainServer main;
    readonly mStaticThings things;
    readonly GameManager hub;
    readonly SceneAssetManager manager;
    /// <summary>
    /// Names in order of arrival. Tests clear the list before a second request, or an old name
    /// would end their wait at once.
    /// </summary>
    readonly List<string> messages = [];
    /// <summary>
    /// Keeps each delegate, because a listener can be removed only with the same one it was added
    /// with.
    /// </summary>
    readonly List<(string Name, MessageHandler Handler)> listeners = [];
    readonly LogCapture log = new();
    readonly LanguageDataBase languages;

    public SceneBundleTests(CacheHttpServer server, MainServers servers) : base(server)
    {
        main = servers.Main;
        // The emulator is shared by the tests of this class, so what an earlier test served and
        // the requests it counted must go first.
        main.Reset();
        GameDataManager.LoadAssetsData = new VRLoadAssetsData();
        things = NewStaticThings();
        EngineObject.KeepAcrossSceneLoads(things.sceneObject);
        // The address is stored without its scheme, which serverhttp supplies below; a later test
        // covers an address that brings its own.
        things.now_ServerURL = main.BaseUrl["http://".Length..];
        things.now_ScenePrefix = "w";
        things.now_EngineVersion = "1.0";
        things.mAvatarID = "me";
        mStaticThings.serverhttp = "http://";
        // Ends up at the tail of the scene query, as the request expected in the first test shows.
        mStaticThings.urltokenfix = "&apikey=K1&apitoken=T1";
        // Collects the notices in Infos so that tests can check their text, colour and seconds.
        SceneAssetManager.ShowInfo = (t, c, s) => Infos.Add((t, c, s));
        DllAssetManager.ShowInfo = (t, c, s) => Infos.Add((t, c, s));
        var gui = new SceneObject("gui");
        gui.AddComponent<GUIFrameWork>();
        EngineObject.KeepAcrossSceneLoads(gui);
        var texts = new SceneObject("languageData");
        // Kept inactive until the language table is set, so that the component has its texts when
        // the object is activated.
        texts.SetActive(false);
        languages = texts.AddComponent<LanguageDataBase>();
        languages.AllLanguageContent =
            [new LanguageContent { languageType = LanguageType.English, DropDownName = "English", data = new TextAsset(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data/Language/English.csv"))) }];
        texts.SetActive(true);
        EngineObject.KeepAcrossSceneLoads(texts);
        var root = new SceneObject("GameManager");
        hub = root.AddComponent<GameManager>();
        manager = root.AddComponent<SceneAssetManager>();
        // Needs both components, so it comes after they are added and before the first host step.
        ClientShell.WireScenes(manager, hub);
        root.AddComponent<SceneLoadAssetMsgHandler>();
        Host.Step();
        // Listening starts after the first step, so messages posted during the setup are not in
        // the list.
        foreach (string name in new[] { "VRLoadSceneStart", "SceneAssetLoadStart", "VRLoadSceneEnd", "SceneAssetLoadEnd", "VRLoadSceneFaild",
                     "LoadVRBundleScenes" })
            Listen(name);
        // These two messages carry the scene id in their name: DownloadDoneRemoteScene for sa
        // arrives as DownloadDoneRemoteScenesa. A test with another id must add it here to see
        // them.
        foreach (string id in new[] { "sa", "sb" })
            foreach (string name in new[] { "DownloadDoneRemoteScene", "DownloadErrorRemoteScene" })
                Listen(name + id);
    }

    void Listen(string name)
    {
        MessageHandler h = _ => messages.Add(name);
        // Registered as immediate; Dispose has to pass the same flag to take the listener off
        // again.
        MessageDispatcher.AddListener(name, h, immediate: true);
        listeners.Add((name, h));
    }

    public override void Dispose()
    {
        foreach (var (name, h) in listeners) MessageDispatcher.RemoveListener(name, h, immediate: true);
        log.Dispose();
        EngineObject.DestroyImmediate(languages.sceneObject);
        // From here on statics go back to their usual values, since they outlive this instance and
        // other tests read them.
        SceneAssetManager.ShowInfo = InfoController.Show;
        SceneAssetManager.IsCacheScene = () => false;
        DllAssetManager.ShowInfo = InfoController.Show;
        mStaticThings.serverhttp = "https://";
        mStaticThings.urltokenfix = "";
        GameManager.instance = null;
        GUIFrameWork.Instance = null;
        GameDataManager.LoadAssetsData = new VRLoadAssetsData();
        base.Dispose();
    }

    /// <summary>A bundle whose one scene holds "Root" with the children given.</summary>
    static byte[] Bundle(string sceneName, params string[] children)
    {
        // The names go into the JSON unescaped, so they must not contain quotes or backslashes.
        // With no children the list is empty and Root stands alone.
        string kids = string.Join(",", children.Select(c => "{\"name\":\"" + c + "\"}"));
        var doc = SceneDocument.Parse("{\"format\":\"nvx-scene/1\",\"name\":\"" + sceneName + "\",\"objects\":[{\"name\":\"Root\",\"children\":[" + kids + "]}]}");
        // Incompressible filler, so that a download can be caught half way.
        var filler = new byte[64 * 1024];
        // The fixed seed gives the same 65536 bytes at each call.
        new Random(7).NextBytes(filler);
        return new BundleBuilder(sceneName).AddScene(sceneName, doc).AddFile("filler.bin", filler).Build();
    }

    /// <summary>
    /// Applies the obscuring that a description with the same kind and crypt tells the client to
    /// undo. Crypt is a header length for kind 1, a password for kind 2 and a decimal number for
    /// kind 3.
    /// </summary>
    static byte[] Obscure(byte[] bundle, int kind, string crypt)
    {
        switch (kind)
        {
            case 1:
                // Puts crypt + 16 zero bytes in front of the bundle: 112 gives 128, and the bundle
                // starts at index 128.
                var withHeader = new byte[bundle.Length + int.Parse(crypt) + 16];
                bundle.CopyTo(withHeader, int.Parse(crypt) + 16);
                return withHeader;
            case 2:
                return BundleObscuring.AesEncrypt(bundle, crypt);
            case 3:
                // Xor changes the array it is given, so it works on a clone and the caller's
                // bundle stays as it was.
                var x = (byte[])bundle.Clone();
                // The key may be any 32-bit number; unchecked lets the sum with the offset wrap
                // instead of throwing.
                BundleObscuring.Xor(x, 0, BundleObscuring.XorStreamKey(unchecked(uint.Parse(crypt) + BundleObscuring.XorKeyOffset)));
                return x;
            default:
                return bundle;
        }
    }

    /// <summary>
    /// Uses the prefix and engine version set in the constructor, so a.scene is served at
    /// /bundles/w_1.0_a.scene. Change them together.
    /// </summary>
    string BundlePath(string bundle) => "/bundles/w_1.0_" + bundle;

    /// <summary>Serves a description of scene <paramref name="id"/> and its stored bundle file.</summary>
    void ServeScene(string id, byte[] stored, int kind = 0, string crypt = "", string version = "1", string bundle = "a.scene", JObject? extra = null)
    {
        // The file name does not depend on the scene id, so two scenes served at once need
        // different bundle names, or the second replaces the first's bytes.
        main.Serve(BundlePath(bundle), stored);
        var element = new JObject
        {
            ["vr_scenes_name"] = id + "-name", ["vr_scenes_path"] = main.BaseUrl + "/bundles/", ["vr_scenes_version"] = version,
            ["vr_scenes_intro"] = "", ["vr_scenes_loadicon"] = "", ["vr_scenes_icon"] = "http://127.0.0.1/icon.png",
            ["vr_scenes_bundle"] = bundle, ["vr_scenes_crypt"] = crypt, ["vr_scenes_ckind"] = kind.ToString(),
        };
        // Properties in extra are added to the description and replace those of the same name.
        if (extra is not null) element.Merge(extra);
        main.ServeSceneDescription(id, element.ToString());
    }

    /// <summary>
    /// Only posts the message; the download and the opening go on while the host is stepped, so a
    /// test has to pump afterwards.
    /// </summary>
    static void Request(string id) =>
        OneParamMsg.AutoAllocate((int)MsgEnum_LoadAsset.DownloadFromUrlIDSceneInfo, new URLIDSceneInfo { id = id, isnowserver = true });

    /// <summary>
    /// Both marks are empty only when no scene is being downloaded and none is being loaded.
    /// </summary>
    bool Idle() => manager.isloadingscene == "" && manager.downloadingname == "";

    /// <summary>
    /// Does not fit a new version of the scene already open: the id matches and an old
    /// SceneAssetLoadEnd may still be listed, so such tests wait for the version instead.
    /// </summary>
    bool Opened(string id) => Pump(() => things.mScene?.scene == id && Idle() && messages.Contains("SceneAssetLoadEnd"));

    /// <summary>
    /// Gives Root and its direct children in order, or an empty array when there is no Root; deeper
    /// levels are left out.
    /// </summary>
    static string[] RootTree()
    {
        var root = SceneObject.Find("Root");
        if (root is null) return [];
        return [root.name, .. Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).name)];
    }

    /// <summary>
    /// Counts from the last reset of the emulator, so the numbers in a test grow from one request
    /// to the next.
    /// </summary>
    int BundleRequests(string bundle = "a.scene") => main.Requests.Count(r => r == BundlePath(bundle));

    [Fact]
    public void A_request_by_id_downloads_caches_and_opens_the_scene_with_its_messages_in_order()
    {
        byte[] bundle = Bundle("SceneA", "Child");
        ServeScene("sa", bundle);

        Request("sa");
        Assert.True(Opened("sa"));

        // VRLoadSceneStart is expected twice, once before the download is done and once after it,
        // ahead of the load itself.
        Assert.Equal(["VRLoadSceneStart", "DownloadDoneRemoteScenesa", "VRLoadSceneStart", "SceneAssetLoadStart", "VRLoadSceneEnd", "SceneAssetLoadEnd"], messages);
        Assert.Equal(["Root", "Child"], RootTree());
        Assert.Equal("SceneA", Scenes.GetActiveScene().name);
        Assert.Equal(("sa", "1", true), (things.mScene!.scene, things.mScene.version, things.mScene.isremote));
        Assert.Contains("/api3/getscenebyid?sceneid=sa&apikey=K1&apitoken=T1", main.Requests);
        var row = LocalCacheDB.GetRemoteScene("sa")!;
        // The cache file is named by the lower-case hex MD5 of the id followed by the bundle's
        // file name, here sa and w_1.0_a.scene. The scene version is not part of it.
        string expected = LocalFileCache.SceneDirectory + Convert.ToHexStringLower(MD5.HashData("saw_1.0_a.scene"u8));
        Assert.Equal(expected, row.localpath);
        Assert.Equal(bundle, File.ReadAllBytes(expected));
        Assert.Equal(("", "", "sa-name"), (row.path, row.bundle, row.name));
        Assert.Contains(Infos, i => i.Text == "sa-name is open" && i.Color == InfoColor.green);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("T1") || l.Text.Contains("K1"));

        // The same scene and version again: served from the cache, not opened twice.
        messages.Clear();
        Request("sa");
        Assert.True(Pump(() => messages.Contains("VRLoadSceneEnd")));
        // Still the one request of the first opening, so the repeat asked for no bundle.
        Assert.Equal(1, BundleRequests());
        Assert.Equal(["VRLoadSceneEnd"], messages);
        Assert.Contains(Infos, i => i.Text == "sa-name is already open" && i.Color == InfoColor.black);

        // A new version downloads again.
        ServeScene("sa", Bundle("SceneA2", "Other"), version: "1.0");
        Request("sa");
        // As numbers 1 and 1.0 would be equal; the second download shows that the client takes
        // them as different versions.
        Assert.True(Pump(() => things.mScene?.version == "1.0" && Idle()));
        Assert.Equal(["Root", "Other"], RootTree());
        Assert.Equal(2, BundleRequests());
    }

    [Fact]
    public void A_main_server_given_with_its_http_scheme_is_asked_for_scenes_by_id()
    {
        // The setting says https while the address itself says http. The emulator is reached only
        // if the scheme in the address wins.
        mStaticThings.serverhttp = "https://";
        things.now_ServerURL = main.BaseUrl;
        ServeScene("sa", Bundle("SceneA", "Child"));

        Request("sa");
        Assert.True(Opened("sa"));
        Assert.Contains("/api3/getscenebyid?sceneid=sa&apikey=K1&apitoken=T1", main.Requests);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "112")]
    [InlineData(2, Password)]
    [InlineData(3, "1234567890")]
    public void Every_obscuring_kind_opens_to_the_same_scene_tree_and_the_cache_keeps_the_stored_bytes(int kind, string crypt)
    {
        byte[] stored = Obscure(Bundle("SceneK", "Left", "Right"), kind, crypt);
        ServeScene("sa", stored, kind, crypt);

        Request("sa");
        Assert.True(Opened("sa"));

        Assert.Equal(["Root", "Left", "Right"], RootTree());
        // The cache holds the file as it was served, still obscured, so it has to be de-obscured
        // each time it is opened from there.
        Assert.Equal(stored, File.ReadAllBytes(LocalCacheDB.GetRemoteScene("sa")!.localpath!));
        // Looks for the password or key of kinds 2 and 3 only; the header length of kind 1 is not
        // checked.
        Assert.DoesNotContain(log.Lines, l => crypt.Length > 0 && kind > 1 && l.Text.Contains(crypt));
    }

    /// <summary>
    /// The rows are a key off by one, a wrong password, a header length 12 bytes too short (116
    /// against 128), a kind that Obscure does not know, and a key that is no number.
    /// </summary>
    [Theory]
    [InlineData(3, "1234567891")]
    [InlineData(2, "wrong-password")]
    [InlineData(1, "100")]
    [InlineData(7, "")]
    [InlineData(3, "not-a-number")]
    public void A_wrong_key_fails_cleanly_deletes_the_cache_file_and_leaves_the_open_scene(int kind, string crypt)
    {
        ServeScene("sa", Bundle("SceneA", "KeptChild"));
        Request("sa");
        Assert.True(Opened("sa"));

        // The bytes are obscured with this value while the description carries the wrong one from
        // the row. For kind 7 they are stored plain, and this value goes unused.
        string correct = kind == 3 ? XorKey.ToString() : kind == 2 ? Password : "112";
        ServeScene("sb", Obscure(Bundle("SceneB", "NewChild"), kind is 7 ? 0 : kind, correct), kind, crypt, bundle: "b.scene");
        messages.Clear();
        Request("sb");
        Assert.True(Pump(() => messages.Contains("VRLoadSceneFaild") && Idle()));

        Assert.Equal(["Root", "KeptChild"], RootTree());
        Assert.Equal("sa", things.mScene!.scene);
        // The open scene's bundle is the last in the list and must stay loaded when another scene
        // fails.
        Assert.True(manager.asstbundleslist[^1]!.isLoaded);
        // The database row is still there to give the path; only the file is gone.
        Assert.False(File.Exists(LocalCacheDB.GetRemoteScene("sb")!.localpath));
        Assert.Contains(Infos, i => i.Text == "sb-name could not be loaded" && i.Color == InfoColor.red && i.Seconds == 16f);
        Assert.Equal("sb", manager.faildloadingscene);
        Assert.DoesNotContain("SceneAssetLoadEnd", messages);
    }

    [Fact]
    public void Six_failures_in_a_row_refuse_the_seventh_request_while_other_scenes_are_served()
    {
        ServeScene("sb", Obscure(Bundle("SceneB"), 3, XorKey.ToString()), 3, "1", bundle: "b.scene");
        for (int n = 1; n <= 6; n++)
        {
            messages.Clear();
            Request("sb");
            Assert.True(Pump(() => messages.Contains("VRLoadSceneFaild") && Idle()));
            // The first failure leaves the count at 0 and the sixth brings it to 5, because only
            // repeats of the same scene are counted.
            Assert.Equal(n - 1, manager.faildtime);
        }
        messages.Clear();
        Request("sb");
        // The seventh request is refused after its download, so the wait is for the download
        // message and not for a failure.
        Assert.True(Pump(() => messages.Contains("DownloadDoneRemoteScenesb") && Idle()));
        // Three more frames give a load that was started by mistake the time to show itself.
        Host.Step(3);
        Assert.DoesNotContain("SceneAssetLoadStart", messages);
        // Each failure deletes the cached file, so every one of the seven requests had to fetch
        // the bundle again.
        Assert.Equal(7, BundleRequests("b.scene"));

        ServeScene("sa", Bundle("SceneA", "Fine"));
        Request("sa");
        Assert.True(Opened("sa"));
        // Opening another scene clears both the count and the name of the failed scene.
        Assert.Equal((0, ""), (manager.faildtime, manager.faildloadingscene));
    }

    [Fact]
    public void Switching_from_A_to_B_aborts_A_and_deletes_its_partial_file_then_opens_B()
    {
        ServeScene("sa", Bundle("SceneA"));
        main.Stalling[BundlePath("a.scene")] = 20_000;
        ServeScene("sb", Bundle("SceneB", "FromB"), bundle: "b.scene");

        Request("sa");
        // Waits for the file as well as the name, so that there is a partial file for the switch
        // to delete.
        Assert.True(Pump(() => manager.downloadingname == "sa" && Directory.GetFiles(LocalFileCache.SceneDirectory).Length > 0));
        // A second request for the scene under way is dropped before asking the server.
        int asked = main.Requests.Count(r => r.Contains("getscenebyid"));
        Request("sa");
        Host.Step();
        // The count was taken just before the repeated request; an unchanged number shows the
        // server was not asked again.
        Assert.Equal(asked, main.Requests.Count(r => r.Contains("getscenebyid")));

        Request("sb");
        Assert.True(Opened("sb"));
        Assert.Equal(["Root", "FromB"], RootTree());
        // Being replaced is not an error: scene sa gets no error message and no cache row, and the
        // only file left is that of sb.
        Assert.DoesNotContain("DownloadErrorRemoteScenesa", messages);
        Assert.Null(LocalCacheDB.GetRemoteScene("sa"));
        Assert.Equal([LocalCacheDB.GetRemoteScene("sb")!.localpath!], Directory.GetFiles(LocalFileCache.SceneDirectory));
    }

    [Fact]
    public void A_silent_download_times_out_into_the_error_path_and_the_scene_can_be_asked_for_again()
    {
        // Shortened so that the stalled download runs into its limit within the test.
        manager.DownloadInactivitySeconds = 2f;
        ServeScene("sa", Bundle("SceneA", "Late"));
        main.Stalling[BundlePath("a.scene")] = 20_000;

        Request("sa");
        Assert.True(Pump(() => messages.Contains("DownloadErrorRemoteScenesa")));
        // The mark must be cleared on failure, since a request for a scene still marked as
        // downloading is dropped.
        Assert.Equal("", manager.downloadingname);
        Assert.Contains(Infos, i => i.Text.StartsWith("Download of sa-name failed:") && i.Color == InfoColor.red && i.Seconds == 6f);
        Assert.Empty(Directory.GetFiles(LocalFileCache.SceneDirectory));

        // Lets the emulator send the whole bundle, so that the second request can succeed.
        main.Stalling.Clear();
        Request("sa");
        Assert.True(Opened("sa"));
        Assert.Equal(["Root", "Late"], RootTree());
    }

    [Fact]
    public void A_stopped_load_clears_its_mark_so_the_scene_can_be_requested_again()
    {
        ServeScene("sa", Obscure(Bundle("SceneA", "Again"), 2, Password), 2, Password);
        Request("sa");
        // Waits until the download is over and the load has begun, so that StopLoading has
        // something to stop.
        Assert.True(Pump(() => manager.isloadingscene == "sa"));
        manager.StopLoading();
        Assert.Equal("", manager.isloadingscene);
        // Ten frames would let a load that was not really stopped finish, and Root would then be
        // found.
        Host.Step(10);
        Assert.Null(SceneObject.Find("Root"));

        Request("sa");
        Assert.True(Opened("sa"));
        Assert.Equal(["Root", "Again"], RootTree());
    }

    [Fact]
    public void The_emulators_scene_helper_serves_a_bundle_under_any_file_name()
    {
        main.ServeScene("sa", "Served", Obscure(Bundle("SceneS", "ViaHelper"), 3, "77"), 3, "77");

        Request("sa");
        Assert.True(Opened("sa"));
        Assert.Equal(["Root", "ViaHelper"], RootTree());
        // The emulator's own helper uses a folder named by the id and the file name scene.bundle,
        // unlike ServeScene above.
        Assert.Contains("/bundles/sa/w_1.0_scene.bundle", main.Requests);
    }

    /// <summary>
    /// The first row has a good path but no bundle name, the second a bundle name but a path that
    /// is not http.
    /// </summary>
    [Theory]
    [InlineData("BASE", "")]
    [InlineData("file:///tmp/", "b.scene")]
    public void A_description_without_a_downloadable_bundle_goes_to_the_scripts(string path, string bundle)
    {
        ServeScene("sa", Bundle("SceneA"), bundle: bundle);
        var element = JObject.Parse(main.SceneDescriptions["sa"]);
        // BASE stands for the emulator's address, which is known only at run time and so cannot be
        // an attribute argument.
        element["vr_scenes_path"] = path == "BASE" ? main.BaseUrl + "/bundles/" : path;
        main.ServeSceneDescription("sa", element.ToString());

        Request("sa");
        Assert.True(Pump(() => messages.Contains("LoadVRBundleScenes")));
        // The scripts take over before any bundle is asked for.
        Assert.DoesNotContain(main.Requests, r => r.StartsWith("/bundles/"));
    }

    [Fact]
    public void The_signed_request_carries_the_configured_id_and_token_and_its_reply_is_logged_masked()
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { SceneRequestAppId = "APPIDAPPIDAPPID1", SceneRequestSecret = "SECRETSECRETSEC1" };
        // The emulator gets the same id and secret as the client's configuration, so that it can
        // check the signature.
        main.AppId = "APPIDAPPIDAPPID1";
        main.SigningSecret = "SECRETSECRETSEC1";
        SceneAssetManager.IsCacheScene = () => true;
        ServeScene("sa", Obscure(Bundle("SceneA", "Signed"), 3, XorKey.ToString()), 3, XorKey.ToString());

        Request("sa");
        Assert.True(Opened("sa"));

        string body = Assert.Single(main.SignedBodies);
        // Compares a sequence, so the order of the properties in the body matters as well as their
        // names.
        Assert.Equal(["prefix", "token", "appid", "timestamp", "sceneid"], JObject.Parse(body).Properties().Select(p => p.Name));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("SECRETSECRETSEC1") || l.Text.Contains(XorKey.ToString()));
        Assert.Contains(log.Lines, l => l.Text.Contains("\"vr_scenes_crypt\":\"***\""));
    }

    // ---- scene script libraries

    JObject Library(string time, string? dllHash)
    {
        // The time is part of the address, so each one names a library of its own although the
        // bytes served are the same.
        main.Serve("/lib/" + time + "/scene.dll", SceneScripts.Dll);
        main.Serve("/lib/" + time + "/scene.pdb", SceneScripts.Pdb);
        var lib = new JObject
        {
            ["progType"] = 1,
            ["dllUrl"] = main.BaseUrl + "/lib/" + time + "/scene.dll", ["dllTime"] = time, ["dllVersion"] = 1,
            ["pdbUrl"] = main.BaseUrl + "/lib/" + time + "/scene.pdb", ["pdbTime"] = time, ["pdbVersion"] = 2,
        };
        // With null the description has no hash at all.
        if (dllHash is not null) lib["dllSha256"] = dllHash;
        return lib;
    }

    /// <summary>
    /// Drops the script domain, the loaded library bytes and the debug flag, which are static. The
    /// library tests call it before and after, so they neither inherit a domain nor leave one
    /// behind.
    /// </summary>
    static void ResetScriptHost()
    {
        DllManager.ReleaseDomain();
        DllManager.TestDll = DllManager.TestPdb = DllManager.CloudDll = DllManager.CloudPdb = null;
        ILManager.appdomain = null;
        ScriptDebugService.Enabled = false;
    }

    [Fact]
    public void A_scene_library_runs_only_with_the_hash_of_its_description_and_a_held_library_is_reused_or_rebuilt()
    {
        ResetScriptHost();
        LocalCacheFileResponder.Install();
        var library = hub.sceneObject.AddComponent<DllAssetManager>();
        // The stepped clock runs far ahead of the loopback transfers.
        library.LibraryTimeoutSeconds = 1e6f;
        hub.dllAssetManager = library;
        try
        {
            string good = Convert.ToHexStringLower(SHA256.HashData(SceneScripts.Dll));
            // Replaces the first two hex digits, so the hash keeps its length of 64 but is not
            // that of the library.
            ServeScene("sa", Bundle("SceneA", "Lib"), extra: Library("t1", "00" + good[2..]));
            Request("sa");
            Assert.True(Pump(() => Infos.Any(i => i.Color == InfoColor.red) && messages.Contains("VRLoadSceneEnd"), 5),
                string.Join("\n", log.Lines.Select(l => l.Type + " " + l.Text)));
            // The check comes before both steps that would follow it: no domain was made and the
            // bundle was never requested.
            Assert.Null(DllManager.appdomain);
            Assert.True(Infos.Any(i => i.Text == "The script library of sa-name failed its check and was not run"), string.Join(" | ", Infos.Select(i => i.Text)));
            Assert.Equal(0, BundleRequests());

            ServeScene("sa", Bundle("SceneA", "Lib"), extra: Library("t2", good));
            Request("sa");
            Assert.True(Opened("sa"));
            // Held to be compared by reference below, which tells reuse from a rebuild.
            var domain = DllManager.appdomain;
            Assert.NotNull(domain);
            Assert.Equal(["Root", "Lib"], RootTree());

            // Another scene with the same library goes on without a rebuild; a new library rebuilds.
            ServeScene("sb", Bundle("SceneB", "Same"), bundle: "b.scene", extra: Library("t2", good));
            Request("sb");
            Assert.True(Opened("sb"));
            Assert.Same(domain, DllManager.appdomain);

            ServeScene("sa", Bundle("SceneA3", "New"), version: "3", extra: Library("t3", good));
            Request("sa");
            // Scene sa was open before, so the wait is for its new version.
            Assert.True(Pump(() => things.mScene?.version == "3" && Idle()));
            // Library t3 has the same bytes and hash as t2, so it is the new time and address that
            // lead to the rebuild.
            Assert.NotSame(domain, DllManager.appdomain);
        }
        finally { ResetScriptHost(); }
    }

    [Fact]
    public void A_library_that_never_arrives_times_out_with_a_red_notice()
    {
        ResetScriptHost();
        var library = hub.sceneObject.AddComponent<DllAssetManager>();
        // Counted on the stepped clock, so the test does not sit out three real seconds.
        library.LibraryTimeoutSeconds = 3f;
        hub.dllAssetManager = library;
        try
        {
            // No file-cache responder: nobody answers the requests.
            ServeScene("sa", Bundle("SceneA"), extra: Library("t9", "00"));
            Request("sa");
            // VRLoadSceneEnd is posted for a failed library too, so it ends the wait here and the
            // red notice tells the outcome.
            Assert.True(Pump(() => messages.Contains("VRLoadSceneEnd")));
            Assert.Contains(Infos, i => i.Text == "The script library of sa-name did not arrive" && i.Color == InfoColor.red);
        }
        finally { ResetScriptHost(); }
    }
}
