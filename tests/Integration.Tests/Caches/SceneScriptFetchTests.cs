/*
 * Follows a scene's script library, a dll with its pdb, from its description to a loaded script
 * domain. DllAssetManager asks for both files, the cache responder answers with local paths, and
 * the scene is handed on through the PreDownloadScene hook, which records it in a list. One test
 * enters, re-enters and leaves with the responder at work; the other removes the responder and
 * posts answers by hand. The script host's state is static, so it is reset before and after every
 * test.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Tests.Startup;
using NorvexVR.Tools.MainServer;

namespace NorvexVR.Tests.Caches;

/// <summary>A room's scene scripts fetched from the main-server emulator through the file cache into the scene script domain.</summary>
public sealed class SceneScriptFetchTests : CacheTest, IClassFixture<MainServers>
{
    readonly MainServer main;
    /// <summary>
    /// One entry per time the manager lets a scene go on, so its count shows repeated as well as
    /// missing calls.
    /// </summary>
    readonly List<PreLoadSceneData?> continued = [];

    public SceneScriptFetchTests(CacheHttpServer server, MainServers servers) : base(server)
    {
        main = servers.Main;
        ResetScriptHost();
        DllAssetManager.PreDownloadScene = continued.Add;
        LocalCacheFileResponder.Install();
    }

    /// <summary>
    /// Releases the domain and then drops the held bytes. A library left over from another test
    /// would count as already held, and no fetch would happen.
    /// </summary>
    static void ResetScriptHost()
    {
        DllManager.ReleaseDomain();
        DllManager.TestDll = DllManager.TestPdb = DllManager.CloudDll = DllManager.CloudPdb = null;
        ILManager.appdomain = null;
        ScriptDebugService.Enabled = false;
    }

    public override void Dispose()
    {
        // Swaps in an empty hook so that a late call cannot reach the list of a finished test.
        DllAssetManager.PreDownloadScene = _ => { };
        ResetScriptHost();
        base.Dispose();
    }

    /// <summary>
    /// Serves both files under a folder named after the time, which lets Served count the requests
    /// of one description. Time and version together form the cache sign, so the dll ends in _3 and
    /// the pdb in _4.
    /// </summary>
    JObject Description(string time)
    {
        main.Serve("/scenelib/" + time + "/scene.dll", SceneScripts.Dll);
        main.Serve("/scenelib/" + time + "/scene.pdb", SceneScripts.Pdb);
        return new JObject
        {
            ["dllUrl"] = main.BaseUrl + "/scenelib/" + time + "/scene.dll", ["dllTime"] = time, ["dllVersion"] = 3,
            ["pdbUrl"] = main.BaseUrl + "/scenelib/" + time + "/scene.pdb", ["pdbTime"] = time, ["pdbVersion"] = 4,
            ["dllSha256"] = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(SceneScripts.Dll)),
        };
    }

    /// <summary>
    /// One full fetch counts 2, the dll and the pdb. The slash after the time keeps a longer time
    /// with the same start from matching.
    /// </summary>
    int Served(string time) => main.Requests.Count(r => r.StartsWith("/scenelib/" + time + "/", StringComparison.Ordinal));

    [Fact]
    public void The_library_is_fetched_through_the_cache_loaded_into_the_scene_domain_and_served_from_disk_after_leaving()
    {
        var manager = new SceneObject("DllAssetManager").AddComponent<DllAssetManager>();
        // Far beyond the length of the test, so the library timeout cannot end the wait.
        manager.LibraryTimeoutSeconds = 1e6f;
        var scene = new PreLoadSceneData { id = "room-scene", trustedSource = true };

        manager.DownloadDllFileAndPreload(Description("20240301"), scene);
        Assert.True(Pump(() => manager.isConfigSetted));

        Assert.Same(scene, Assert.Single(continued));
        var domain = DllManager.appdomain!;
        Assert.NotNull(domain.GetType("Dll_Project.DllMain"));
        Assert.Equal(1, DllManager.LoadedMode);
        Assert.Equal(SceneScripts.Dll, DllManager.CloudDll);
        Assert.Equal(2, Served("20240301"));
        Assert.Equal(["20240301_3", "20240301_4"], LocalCacheDB.GetAllLocalFileData().Select(f => f.Sign).Order());
        Assert.All(LocalCacheDB.GetAllLocalFileData(), f => Assert.StartsWith(LocalFileCache.RootDirectory, f.Path));

        // While the library is held the same one is not fetched again and the scene goes on at once.
        manager.DownloadDllFileAndPreload(Description("20240301"), scene);
        // A few frames give an unwanted second fetch the chance to show before the counts are
        // compared.
        Host.Step(5);
        Assert.Equal(2, continued.Count);
        Assert.Equal(2, Served("20240301"));
        Assert.Same(domain, DllManager.appdomain);

        MessageDispatcher.Post(nameof(VrDispMessageType.VRUserLeaveChanel), null);
        Assert.False(DllManager.bCloudMode);
        manager.DownloadDllFileAndPreload(Description("20240301"), scene);
        // The count is part of the condition because the flag may still be set from the first
        // load. The request count then stays at 2, as the files come from disk, while the domain
        // is a new one.
        Assert.True(Pump(() => manager.isConfigSetted && continued.Count == 3));
        Assert.Equal(2, Served("20240301"));
        Assert.NotSame(domain, DllManager.appdomain);
    }

    [Fact]
    public void An_answer_for_a_missing_file_or_another_sign_leaves_the_request_open()
    {
        var manager = new SceneObject("DllAssetManager").AddComponent<DllAssetManager>();
        manager.LibraryTimeoutSeconds = 1e6f;
        // Without the responder the request stays open until the posts below answer it.
        LocalCacheFileResponder.Uninstall();
        manager.DownloadDllFileAndPreload(Description("20240401"), new PreLoadSceneData());
        string dll = Path.Combine(DataDir, "dll.bin");
        File.WriteAllBytes(dll, SceneScripts.Dll);

        // Three answers in turn: a real file under a foreign sign, the pdb's sign with a file that
        // does not exist, and a proper dll. The last is the one that may be taken.
        MessageDispatcher.Post(nameof(VrDispMessageType.GetLocalCacheFile), new LocalCacheFile { path = dll, sign = "someone-else" });
        MessageDispatcher.Post(nameof(VrDispMessageType.GetLocalCacheFile), new LocalCacheFile { path = dll + ".missing", sign = "20240401_4" });
        MessageDispatcher.Post(nameof(VrDispMessageType.GetLocalCacheFile), new LocalCacheFile { path = dll, sign = "20240401_3" });
        // The result is not checked here; the asserts below decide. The extra frames would let a
        // manager that wrongly goes on without the pdb reveal itself.
        Pump(() => DllManager.CloudDll is not null, wallSeconds: 5);
        Host.Step(3);

        Assert.NotNull(DllManager.CloudDll);
        Assert.Null(DllManager.CloudPdb);
        Assert.False(manager.isConfigSetted);
        Assert.Null(DllManager.appdomain);
        Assert.Empty(continued);
    }
}
