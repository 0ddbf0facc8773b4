/*
 * Runs the update check from launch to opened scene against the loopback main server, and pins
 * where the system scripts and the system scene come from: a fresh download, the cache or the
 * built-in copy. A test first sets what the server offers (files, reply, faults), then calls
 * Launch, and Reach or Pump steps frames until the outcome shows. Results are read from the log,
 * the server's request list, the sysCache folder and the stored preferences. Tests about cached
 * files fill the cache through DownloadAndRun and then call Relaunch, which starts the client
 * again on the same data folder.
 */
using System.Security.Cryptography;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Tools.MainServer;

namespace NorvexVR.Tests.Startup;

/// <summary>
/// Relaunch empties Main's request list but leaves the log alone, so Paths(Main) covers the latest
/// launch only while EntryRuns adds up over the whole test: 2 after a relaunch means that both
/// launches ran scripts.
/// </summary>
public class SystemLoadingTests(MainServers servers) : StartupTest(servers)
{
    /// <summary>
    /// Both obscures the served files and travels in the update record as their key, so server and
    /// record must use the same value or the scripts do not open.
    /// </summary>
    const string Cipher = "system-cipher";

    /// <summary>
    /// The cached name is the MD5 of version and name joined, for example of "1.0.0dll.bytes", so a
    /// file belongs to one app version. Calls with "x" are used just to get the folder.
    /// </summary>
    string CacheFile(string name) => Path.Combine(Application.persistentDataPath, "sysCache", ChckAppUpdateController.Md5Hex(AppVersion + name));

    static byte[] Dll => BuiltinScripts.Dll;
    static byte[] Pdb => BuiltinScripts.Pdb;

    /// <summary>First launch: obscured scripts and the scene bundle come from the server and are cached.</summary>
    void DownloadAndRun(string scriptVersion = "1")
    {
        // Server content and reply are set before Launch, so they are ready whenever the checker
        // asks. No built-in scripts are handed over, so an entry run here can come only from the
        // download.
        Main.ServeSystemScripts(Dll, Pdb, Cipher);
        Main.ServeSystemScene(MainServer.BuildSystemSceneBundle(), Cipher);
        Main.Reply(UpdateReply.Info("ok", Record(Main, scriptVersion, Cipher)));
        Launch();
        Reach("SceneMainRemote");
    }

    /// <summary>
    /// Walks the whole first launch: what was requested and in which order, what landed on disk,
    /// and which records a later launch will rely on.
    /// </summary>
    [Fact]
    public void Obscured_scripts_are_downloaded_cached_de_obscured_and_run_and_the_scene_bundle_opens()
    {
        DownloadAndRun();
        Assert.Equal(1, EntryRuns);
        // The active scene can change before the scripts have logged the menu, so more frames are
        // stepped until the message appears.
        Assert.True(Pump(() => Log.Texts(LogType.Log).Contains("HotFix_Project: home menu shown")));
        Assert.Contains("HotFix_Project: guest logged in", Log.Texts(LogType.Log));
        Assert.Equal(["/api3/getupdateinfo", "/sys/dll.bytes", "/sys/pdb.bytes", "/scene/x_5_scenemain"], Paths(Main));
        // The cache holds the scripts still obscured, byte for byte as the server sent them; they
        // are opened only when loaded.
        Assert.Equal(AES.AESEncrypt(Dll, Cipher), File.ReadAllBytes(CacheFile("dll.bytes")));
        Assert.True(File.Exists(CacheFile("scenemain")));
        // A leftover .part file would mean that a transfer was not completed or not tidied up.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile("x"))!, "*.part"));
        Assert.Equal("1.0.0_71", Prefs.GetString("SYSRUNTIME"));
        Assert.Equal("1.0.0_71", Prefs.GetString("SYSSCENE"));
        // Record sets CipherKind to 1 when a cipher is given, and that kind is stored for later
        // launches.
        Assert.Equal(1, Prefs.GetInt("NOWSYSCKIND"));
        // The key must be absent from the plain preferences and readable only through
        // ProtectedPrefs.
        Assert.False(Prefs.HasKey("NOWSYSCRIPT"));
        Assert.Equal(Cipher, ProtectedPrefs.GetString("NOWSYSCRIPT"));
    }

    /// <summary>
    /// With unchanged versions in the reply, the update question is the only request of the second
    /// launch; the scripts and scene come from disk.
    /// </summary>
    [Fact]
    public void A_second_launch_runs_the_cache_without_asking_for_scripts_or_scene()
    {
        DownloadAndRun();
        Relaunch();
        Main.Reply(UpdateReply.Info("ok", Record(Main, "1", Cipher)));
        Reach("SceneMainRemote");
        Assert.Equal(2, EntryRuns);
        Assert.Equal(["/api3/getupdateinfo"], Paths(Main));
    }

    /// <summary>
    /// Covers the two ways of starting without usable script details in a reply: the server says
    /// "noupdate", or the check is bypassed. The cipher then has to come from the stored
    /// preferences.
    /// </summary>
    [Theory]
    [InlineData("noupdate")]
    [InlineData("ok-bypass")]
    public void The_cache_falls_back_with_the_cipher_stored_beside_the_scripts(string road)
    {
        DownloadAndRun();
        // the scene record is lost, as after a failed scene download: the scripts must still open
        Prefs.DeleteKey("SYSSCENE");
        // Launched without built-in scripts, so a second entry run proves that the cached pair was
        // opened.
        Relaunch();
        // Launch puts a new APPConfigs in place with the bypass off, so the switch can be set only
        // after Relaunch. The checker already exists by then, which is why its own flag is set as
        // well.
        if (road == "noupdate") Main.Reply(UpdateReply.Info("noupdate", new UpdateRecord()));
        else AppConfigLoad.aPPConfigs.UPdateBypass = 1;
        if (road != "noupdate") Checker.UPdateBypass = true;
        // The result of Pump is ignored on purpose: on a timeout the next assertion fails and
        // reports the actual count.
        Pump(() => EntryRuns == 2);
        Assert.Equal(2, EntryRuns);
    }

    /// <summary>
    /// Either file of the pair is enough to refuse the scripts. The scene still opens, and the
    /// error log names the recorded hash.
    /// </summary>
    [Theory]
    [InlineData("dll.bytes")]
    [InlineData("pdb.bytes")]
    public void A_tampered_cache_file_is_refused(string name)
    {
        DownloadAndRun();
        byte[] bytes = File.ReadAllBytes(CacheFile(name));
        // XOR with a non-zero value always changes the byte and keeps the length, so the change
        // can be noticed only from the content.
        bytes[^1] ^= 0x5a;
        File.WriteAllBytes(CacheFile(name), bytes);
        Relaunch();
        Main.Reply(UpdateReply.Info("ok", Record(Main, "1", Cipher)));
        Reach("SceneMainRemote");
        // The one run is from the first launch; the relaunch has no built-in scripts to turn to.
        Assert.Equal(1, EntryRuns);
        Assert.Contains(Log.Texts(LogType.Error), t => t.Contains("recorded hash", StringComparison.Ordinal));
    }

    /// <summary>
    /// Dll and pdb must change together. Whichever of the two downloads fails, both old files,
    /// their record and their use stay as they were.
    /// </summary>
    [Theory]
    [InlineData("/sys/pdb.bytes", " ***************** no url PDB")]
    [InlineData("/sys/dll.bytes", " ***************** no url DLL")]
    public void A_failed_update_leaves_the_old_pair_intact_and_runs_it(string failing, string warning)
    {
        DownloadAndRun("1");
        byte[] oldDll = File.ReadAllBytes(CacheFile("dll.bytes")), oldPdb = File.ReadAllBytes(CacheFile("pdb.bytes"));
        Relaunch();
        // One extra zero byte makes the new files differ from the cached ones, so the comparisons
        // below would show a half-finished replacement.
        Main.ServeSystemScripts([.. Dll, 0], [.. Pdb, 0], Cipher);
        Main.Failing[failing] = true;
        // Script version "2" differs from the cached "1", which makes the checker ask for the
        // scripts again.
        Main.Reply(UpdateReply.Info("ok", Record(Main, "2", Cipher)));
        Reach("SceneMainRemote");
        Assert.Contains(warning, Log.Texts(LogType.Warning));
        Assert.Equal(oldDll, File.ReadAllBytes(CacheFile("dll.bytes")));
        Assert.Equal(oldPdb, File.ReadAllBytes(CacheFile("pdb.bytes")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile("x"))!, "*.part"));
        Assert.Equal("1.0.0_71", Prefs.GetString("SYSRUNTIME"));
        Assert.Equal(2, EntryRuns);
    }


    /// <summary>
    /// Starts with an empty cache. Only "ok" leads to the server's scene, and its scripts are
    /// fetched only if the path is an address; "none" leaves the built-in pair, or no scripts when
    /// there is none (0 runs). Other replies use the built-in scripts and SceneMain.
    /// </summary>
    [Theory]
    [InlineData("ok", "http", false, 1, "SceneMainRemote", true)]
    [InlineData("ok", "none", true, 1, "SceneMainRemote", false)]
    [InlineData("ok", "none", false, 0, "SceneMainRemote", false)]
    [InlineData("noupdate", "http", true, 1, "SceneMain", false)]
    [InlineData("noversion", "http", true, 1, "SceneMain", false)]
    [InlineData("strange", "http", true, 1, "SceneMain", false)]
    public void Reply_decides_where_scripts_and_scene_come_from(string info, string scpath, bool builtIn, int runs, string scene, bool scriptRequest)
    {
        Main.ServeSystemScripts(Dll, Pdb);
        Main.ServeSystemScene(MainServer.BuildSystemSceneBundle());
        var record = Record(Main);
        record.Version = "1.4.0";
        if (scpath != "http") record.ScriptPath = scpath;
        Main.Reply(UpdateReply.Info(info, record));
        Launch(builtIn);
        Reach(scene);
        Assert.Equal(runs, EntryRuns);
        Assert.Equal(scriptRequest, Paths(Main).Contains("/sys/dll.bytes"));
        // The announced version is taken over for "ok" and "noupdate", "noversion" gives the
        // running version, and an unknown reply leaves it null.
        Assert.Equal(info is "ok" or "noupdate" ? "1.4.0" : info == "noversion" ? AppVersion : null, Checker.NewAppVsersion);
    }

    /// <summary>
    /// With the bypass on, the start must work without a server, including the VR root and head
    /// camera that the scene brings.
    /// </summary>
    [Fact]
    public void Bypass_runs_the_built_in_scripts_and_opens_scene_main_without_a_request()
    {
        Launch(builtIn: true, bypass: true);
        Reach("SceneMain");
        Assert.Equal(1, EntryRuns);
        Assert.Empty(Main.Requests);
        Assert.NotNull(mStaticThings.I!.MainVRROOT);
        Assert.Equal("VRROOT", mStaticThings.I!.MainVRROOT!.name);
        Assert.Equal("Head", mStaticThings.I!.Maincamera!.name);
    }

    /// <summary>
    /// The rows are a good signature, one made with another key, and none at all. Refused scripts
    /// are neither run nor left in the cache, while the scene still opens.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 0)]
    public void With_a_public_key_the_scripts_need_a_valid_signature(bool signed, bool valid, int runs)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The signature covers the obscured bytes as they are transferred, not the plain assembly,
        // so it can be checked before anything is opened.
        byte[] obscured = AES.AESEncrypt(Dll, Cipher);
        Main.ServeSystemScripts(Dll, Pdb, Cipher);
        // For P-256, SignData returns 64 bytes by default, which become 88 Base64 characters in
        // the .sig file. In the third row nothing is served at that path.
        if (signed)
            Main.Serve("/sys/dll.bytes.sig", System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String((valid ? key : other).SignData(obscured, HashAlgorithmName.SHA256))));
        Main.ServeSystemScene(MainServer.BuildSystemSceneBundle(), Cipher);
        Main.Reply(UpdateReply.Info("ok", Record(Main, "1", Cipher)));
        Launch(publicKey: Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
        Reach("SceneMainRemote");
        Assert.Equal(runs, EntryRuns);
        Assert.Equal(runs == 1, File.Exists(CacheFile("dll.bytes")));
    }

    /// <summary>
    /// A bundle that is missing, unreadable or without a scene ends in SceneMain. A null bundle
    /// name is no failure: the request then stops after "x_5_", and the scene it returns is opened.
    /// </summary>
    [Theory]
    [InlineData("empty bundle", "SceneMain", "/scene/x_5_scenemain")]
    [InlineData("null name", "SceneMainRemote", "/scene/x_5_")]
    [InlineData("missing", "SceneMain", "/scene/x_5_scenemain")]
    [InlineData("not a bundle", "SceneMain", "/scene/x_5_scenemain")]
    public void The_system_scene_falls_back_to_scene_main(string kind, string scene, string request)
    {
        byte[] bundle = kind switch
        {
            "empty bundle" => new NorvexVR.Tools.BundlePack.BundleBuilder("empty").Build(),
            "not a bundle" => [1, 2, 3, 4, 5, 6, 7, 8, 9],
            _ => MainServer.BuildSystemSceneBundle(),
        };
        Main.ServeSystemScene(bundle);
        if (kind == "missing") Main.Failing["/scene/x_5_scenemain"] = true;
        var record = Record(Main);
        // Without script downloads the scene request is the last one sent, which the check on the
        // final path depends on.
        record.ScriptPath = "none";
        if (kind == "null name") record.Bundle = null;
        Main.Reply(UpdateReply.Info("ok", record));
        Launch(builtIn: true);
        Reach(scene);
        Assert.Equal(request, Paths(Main)[^1]);
        Assert.Equal(1, EntryRuns);
    }

    /// <summary>
    /// Faults at different stages, from transfer to loading, must end alike: built-in scripts
    /// running, one notice with the reason, and nothing kept from the download.
    /// </summary>
    [Theory]
    [InlineData("not an assembly")]
    [InlineData("no entry")]
    [InlineData("stalled")]
    [InlineData("oversized")]
    public void A_system_script_download_that_cannot_be_used_ends_in_the_home_menu_with_the_built_in_scripts_and_a_notice(string fault)
    {
        // The notice hook and the limits are static, so they are saved here and put back in the
        // finally block; otherwise they would carry over into other tests.
        var notices = new List<string>();
        var show = ChckAppUpdateController.ShowInfo;
        long cap = ChckAppUpdateController.MaxScriptBytes;
        float stall = ChckAppUpdateController.StallSeconds;
        ChckAppUpdateController.ShowInfo = (text, _, _) => notices.Add(text);
        try
        {
            // "no entry" serves this test assembly, which loads as a real assembly but has no
            // HotFix_Project.DllMain. The stalled and oversized cases serve good scripts, so only
            // the transfer is at fault.
            byte[] dll = fault switch
            {
                "not an assembly" => [.. "MZ not really a program"u8, .. new byte[4096]],
                "no entry" => File.ReadAllBytes(typeof(SystemLoadingTests).Assembly.Location),
                _ => Dll,
            };
            Main.ServeSystemScripts(dll, Pdb);
            if (fault == "stalled") Main.Stalling["/sys/dll.bytes"] = 1000;
            // One second keeps the stall well inside the 20 seconds Pump waits by default.
            if (fault == "stalled") ChckAppUpdateController.StallSeconds = 1f;
            // The scripts are served plain, so the transfer is Dll.Length bytes long, about twice
            // this cap.
            if (fault == "oversized") ChckAppUpdateController.MaxScriptBytes = Dll.Length / 2;
            Main.ServeSystemScene(MainServer.BuildSystemSceneBundle());
            Main.Reply(UpdateReply.Info("ok", Record(Main)));
            Launch(builtIn: true);
            Assert.True(Pump(() => Log.Texts(LogType.Log).Contains("HotFix_Project: home menu shown")), string.Join("\n", Log.Lines.Select(l => l.Text)));

            Assert.Equal(1, EntryRuns);
            // Assert.Single fails on a second matching notice too, so the user is told exactly
            // once.
            string notice = Assert.Single(notices, n => n.StartsWith("The system scripts from the server were not used", StringComparison.Ordinal));
            Assert.EndsWith("running the built-in scripts", notice);
            string why = fault switch { "stalled" => "Transfer stalled after 1000 bytes", "oversized" => "the cap of", "no entry" => "has no HotFix_Project.DllMain", _ => "is not" };
            Assert.Contains(why, notice);
            Assert.Contains(notice, Log.Texts(LogType.Error));
            // No file, partial file or record may remain, or a later launch could take the
            // rejected scripts for a valid cache.
            Assert.False(File.Exists(CacheFile("dll.bytes")));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile("x"))!, "*.part"));
            Assert.False(Prefs.HasKey("SYSRUNTIME"));
        }
        finally
        {
            ChckAppUpdateController.ShowInfo = show;
            ChckAppUpdateController.MaxScriptBytes = cap;
            ChckAppUpdateController.StallSeconds = stall;
        }
    }

    /// <summary>
    /// The two faults are caught at different points, hence the two notices: an oversized file is
    /// rejected while downloading, a file that is no bundle only after it reached the cache.
    /// </summary>
    [Theory]
    [InlineData("oversized")]
    [InlineData("not a bundle")]
    public void A_system_scene_that_cannot_be_used_leaves_no_cache_file_and_opens_scene_main_with_a_notice(string fault)
    {
        var notices = new List<string>();
        var show = ChckAppUpdateController.ShowInfo;
        long cap = ChckAppUpdateController.MaxSceneBytes;
        ChckAppUpdateController.ShowInfo = (text, _, _) => notices.Add(text);
        try
        {
            byte[] bundle = fault == "oversized" ? MainServer.BuildSystemSceneBundle() : new byte[300_000];
            // A cap one byte below the bundle's size tests the smallest possible excess.
            if (fault == "oversized") ChckAppUpdateController.MaxSceneBytes = bundle.Length - 1;
            Main.ServeSystemScene(bundle);
            var record = Record(Main);
            record.ScriptPath = "none";
            Main.Reply(UpdateReply.Info("ok", record));
            Launch(builtIn: true);
            Reach("SceneMain");
            Assert.True(Pump(() => Log.Texts(LogType.Log).Contains("HotFix_Project: home menu shown")));

            Assert.Contains(notices, n => n.StartsWith(fault == "oversized" ? "The system scene from the server was not used" : "The system scene was removed from the cache", StringComparison.Ordinal));
            Assert.False(File.Exists(CacheFile("scenemain")));
            Assert.False(Prefs.HasKey("SYSSCENE"));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile("x"))!, "*.part"));
        }
        finally
        {
            ChckAppUpdateController.ShowInfo = show;
            ChckAppUpdateController.MaxSceneBytes = cap;
        }
    }

    /// <summary>
    /// Scene version "2" makes the cached scene outdated while script version "1" still matches, so
    /// only the scene is requested. When that fails, the old bundle opens and its record stays.
    /// </summary>
    [Fact]
    public void A_failed_scene_download_opens_the_cached_bundle()
    {
        DownloadAndRun();
        Relaunch();
        var record = Record(Main, "1", Cipher);
        record.SceneVersion = "2";
        Main.Failing["/scene/x_5_scenemain"] = true;
        Main.Reply(UpdateReply.Info("ok", record));
        Reach("SceneMainRemote");
        Assert.Equal(["/api3/getupdateinfo", "/scene/x_5_scenemain"], Paths(Main));
        Assert.Equal("1.0.0_71", Prefs.GetString("SYSSCENE"));
    }

    /// <summary>
    /// One half of the pair does nothing. With both set, each call builds a new domain, even from
    /// the same bytes.
    /// </summary>
    [Fact]
    public void Load_cloud_dll_rebuilds_the_scene_domain_from_the_loader_bytes_only_when_both_are_set()
    {
        Launch(bypass: true);
        try
        {
            DllManager.CloudDll = SceneScripts.Dll;
            Checker.LoadCloudDll();
            Assert.Null(DllManager.appdomain);
            DllManager.CloudPdb = SceneScripts.Pdb;
            Checker.LoadCloudDll();
            var first = DllManager.appdomain;
            Assert.NotNull(first?.Assembly);
            Checker.LoadCloudDll();
            Assert.NotSame(first, DllManager.appdomain);
            Assert.Equal(1, DllManager.LoadedMode);
        }
        finally
        {
            // These fields are static, so the bytes, the domain and the count are cleared for the
            // tests that follow.
            DllManager.CloudDll = DllManager.CloudPdb = null;
            DllManager.ReleaseDomain();
            DllManager.portCount = 0;
        }
    }

    /// <summary>
    /// https is accepted from any host here and plain http from loopback names; AllowHttpDownloads
    /// = 1 adds http from other hosts, but not ftp or file addresses.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/sys/dll.bytes", 0, true)]
    [InlineData("http://127.0.0.1:8080/sys/dll.bytes", 0, true)]
    [InlineData("http://[::1]:8080/sys/dll.bytes", 0, true)]
    [InlineData("http://localhost/sys/dll.bytes", 0, true)]
    [InlineData("http://cdn.example/sys/dll.bytes", 0, false)]
    [InlineData("http://cdn.example/sys/dll.bytes", 1, true)]
    [InlineData("ftp://cdn.example/sys/dll.bytes", 1, false)]
    [InlineData("file:///etc/passwd", 1, false)]
    public void Code_comes_only_over_https_or_from_this_machine(string url, int devFlag, bool allowed)
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { AllowHttpDownloads = devFlag };
        Assert.Equal(allowed, SystemScriptTrust.IsAllowedSource(url));
    }
}
