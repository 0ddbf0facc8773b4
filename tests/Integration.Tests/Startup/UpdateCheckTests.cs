/*
 * Checks how the client asks for updates: the address it builds, which server it turns to and when
 * it retries, and what it does with the version, launcher and cache data around that. Tests of a
 * single method call Launch with the bypass on, just to get a checker and global state, and then
 * call the method directly without stepping frames. The others script the replies of the two
 * loopback servers, step frames with Reach or Pump, and compare request counts, recorded pauses
 * and the server address left in the global state.
 */
using NorvexVR.Engine;
using NorvexVR.Tools.MainServer;

namespace NorvexVR.Tests.Startup;

public class UpdateCheckTests(MainServers servers) : StartupTest(servers)
{
    /// <summary>
    /// The query values come from the state Launch fills in, such as "x", "pc" and "SN-1". A bare
    /// host name gets https in front.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9", "http://127.0.0.1:9/api3/getupdateinfo?sys=x&device=pc&mark=5&appname=NorvexVR&appversion=1.0.0&deviceid=SN-1")]
    [InlineData("main.example", "https://main.example/api3/getupdateinfo?sys=x&device=pc&mark=5&appname=NorvexVR&appversion=1.0.0&deviceid=SN-1")]
    public void Update_url_keeps_a_scheme_and_adds_https_otherwise(string server, string expected)
    {
        Launch(bypass: true);
        Assert.Equal(expected, ChckAppUpdateController.UpdateUrl(server));
    }

    /// <summary>
    /// http to another host is raised to https unless the switch is on; loopback keeps http either
    /// way. The slash at the end of the second address must not be doubled before "api3".
    /// </summary>
    [Theory]
    [InlineData("http://main.example", false, "https://main.example/api3/getupdateinfo")]
    [InlineData("http://main.example/", true, "http://main.example/api3/getupdateinfo")]
    [InlineData("http://[::1]:9", false, "http://[::1]:9/api3/getupdateinfo")]
    public void Plain_http_is_kept_only_for_this_machine_or_with_the_development_switch(string server, bool allowHttp, string expected)
    {
        Launch(bypass: true);
        // Set after Launch, because Launch replaces the whole configuration object.
        AppConfigLoad.aPPConfigs.AllowHttpDownloads = allowHttp ? 1 : -1;
        Assert.StartsWith(expected + "?", ChckAppUpdateController.UpdateUrl(server));
    }

    /// <summary>
    /// Order of precedence: command line, stored preference, then the address already in the global
    /// state, which Launch sets to Main. Without a named server the stored preference therefore
    /// moves the run to Secondary.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_main_server_named_on_the_command_line_beats_the_stored_preference_for_that_run(bool named)
    {
        // Both servers give an answer that leads to SceneMain, so only the request counts show
        // which one was asked.
        Main.Reply(UpdateReply.Info("noversion", new UpdateRecord()));
        Secondary.Reply(UpdateReply.Info("noversion", new UpdateRecord()));
        Prefs.SetString(ChckAppUpdateController.ServerKey, Secondary.BaseUrl);
        ChckAppUpdateController.ExplicitMainServer = named ? Main.BaseUrl : null;
        try
        {
            Launch();
            Reach("SceneMain");
            Assert.Equal(named ? Main.BaseUrl : Secondary.BaseUrl, mStaticThings.I!.now_ServerURL);
            Assert.Equal(named ? 1 : 0, Main.Requests.Count);
            Assert.Equal(named ? 0 : 1, Secondary.Requests.Count);
            // The named server holds for this run only and must not overwrite the stored choice.
            Assert.Equal(Secondary.BaseUrl, Prefs.GetString(ChckAppUpdateController.ServerKey));
        }
        finally
        {
            // Both the static field and the preference would otherwise redirect later tests.
            ChckAppUpdateController.ExplicitMainServer = null;
            Prefs.DeleteKey(ChckAppUpdateController.ServerKey);
        }
    }

    /// <summary>
    /// Unescaped, the "&amp;" in the serial number would start a second sys parameter and the "#"
    /// would cut off the rest as a fragment. Escaped, they become %26 and %23, and the space
    /// becomes %20.
    /// </summary>
    [Fact]
    public void Update_url_escapes_every_query_value()
    {
        Launch(bypass: true);
        var state = mStaticThings.I!;
        state.DeviceSNnumber = "a&sys=evil#x";
        state.nowdevicename = "my pc";
        string url = ChckAppUpdateController.UpdateUrl("https://h");
        Assert.EndsWith("&device=my%20pc&mark=5&appname=NorvexVR&appversion=1.0.0&deviceid=a%26sys%3Devil%23x", url);
    }

    /// <summary>
    /// Ties UpdateUrl to the real transfer: the path and query arrive at the server unchanged, in
    /// exactly one request.
    /// </summary>
    [Fact]
    public void The_request_the_server_sees_is_the_update_url()
    {
        Main.Reply(UpdateReply.Info("noversion", new UpdateRecord()));
        Launch();
        Reach("SceneMain");
        Assert.Equal(["/api3/getupdateinfo?sys=x&device=pc&mark=5&appname=NorvexVR&appversion=1.0.0&deviceid=SN-1"], Main.Requests.ToArray());
    }

    public static TheoryData<string, int, int, bool> Ladders => new()
    {
        // failure kind, main-server failures before it answers, expected attempts on the secondary, secondary becomes main
        { "error", 3, 1, true },
        { "page", 3, 1, true },
        { "drop", 3, 1, true },
        { "error", 2, 0, false },
        { "page", 1, 0, false },
    };

    /// <summary>
    /// With 3 failures Main is asked min(3 + 1, 3) = 3 times, its queued answer is not reached, and
    /// Secondary answers once and becomes the main server. With 2 failures the third attempt
    /// succeeds, so Secondary is not asked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ladders))]
    public void Three_attempts_on_main_then_the_secondary_and_only_its_answer_moves_the_main_server(string kind, int mainFailures, int secondaryAttempts, bool switched)
    {
        var fail = kind switch { "error" => UpdateReply.Error(), "page" => UpdateReply.Page(), _ => UpdateReply.Unreachable };
        var answer = UpdateReply.Info("noversion", new UpdateRecord());
        Main.Reply([.. Enumerable.Repeat(fail, mainFailures), answer]);
        Secondary.Reply(answer);
        string mainUrl = Main.BaseUrl;
        Launch();
        Reach("SceneMain");
        Assert.Equal(Math.Min(mainFailures + 1, 3), Main.Requests.Count);
        Assert.Equal(secondaryAttempts, Secondary.Requests.Count);
        Assert.Equal(switched ? Secondary.BaseUrl : mainUrl, mStaticThings.I!.now_ServerURL);
        Assert.All(Pauses, p => Assert.Equal(0.1f, p));
        // One pause follows each failed attempt, and none follows the answer.
        Assert.Equal(mainFailures, Pauses.Count);
    }

    /// <summary>
    /// The cycle is three attempts on main and two on the secondary, then again from the start. The
    /// first four pauses are 0.1 seconds; from the fifth failure on they are 2.
    /// </summary>
    [Theory]
    [InlineData("error")]
    [InlineData("page")]
    public void Both_servers_down_cycle_on_with_icons_after_the_fifth_failure_and_longer_pauses_later(string kind)
    {
        var fail = kind == "error" ? UpdateReply.Error() : UpdateReply.Page();
        Main.Reply(fail);
        Secondary.Reply(fail);
        Launch();
        // Pause is replaced by a recorder that returns null, so the listed seconds are not waited
        // for. The order is read from the log because each server knows only its own requests.
        Assert.True(Pump(() => Attempts().Length >= 12));
        string[] order = Attempts().Take(12).Select(u => u.StartsWith(Main.BaseUrl, StringComparison.Ordinal) ? "main" : "sub").ToArray();
        Assert.Equal(["main", "main", "main", "sub", "sub", "main", "main", "main", "sub", "sub", "main", "main"], order);
        Assert.Equal([0.1f, 0.1f, 0.1f, 0.1f, 2f, 2f, 2f, 2f], Pauses.Take(8).ToArray());
        Assert.True(Checker.errorIcons[0].activeSelf);
        Assert.True(Checker.IsLoadLauncherEnabled);
        Assert.Equal(0, EntryRuns);
        Assert.NotEqual("SceneMain", ActiveScene);
    }

    // Every attempt writes its address to the log, in order.
    string[] Attempts() => Log.Lines.Where(e => e.Type == LogType.Log && e.Text.Contains("/getupdateinfo?", StringComparison.Ordinal)).Select(e => e.Text).ToArray();

    /// <summary>
    /// Parts are compared as numbers: 10 is above 9, though "1.10.0" sorts before "1.9.5" as text.
    /// "1.2" equals "1.2.0", and a version that is not purely numeric, such as "2.0.0-beta", gives
    /// no notice.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.5", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.3", "1.2.9", true)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("2.0.0-beta", "1.0.0", false)]
    public void Version_notice_compares_numbers_with_missing_parts_as_zero(string server, string running, bool notice)
    {
        Launch(bypass: true);
        var shown = new List<string>();
        var old = ChckAppUpdateController.ShowInfo;
        ChckAppUpdateController.ShowInfo = (text, color, seconds) => shown.Add($"{color} {seconds} {text}");
        try
        {
            VRSetVersionController.nowVersion = running;
            // Stands in for the version a server reply would have set.
            Checker.NewAppVsersion = server;
            Checker.CheckVersion();
        }
        finally { ChckAppUpdateController.ShowInfo = old; }
        Assert.Equal(notice ? 1 : 0, shown.Count);
        if (notice) Assert.StartsWith("green 12 程序版本有更新，最新版本: " + server, shown[0]);
    }

    /// <summary>
    /// The package name comes from a file, so anything but a plain dotted name is ignored, and text
    /// that is not JSON must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"homeapp\":\"com.example.home\"}", "com.example.home")]
    [InlineData("{\"homeapp\":\"com.example.home; rm -rf /\"}", null)]
    [InlineData("{\"homeapp\":\"../../x\"}", null)]
    [InlineData("not json", null)]
    public void Launcher_fallback_opens_only_a_well_formed_package(string config, string? opened)
    {
        Launch(bypass: true);
        string path = Path.Combine(DataDir, "vrconfig.conf");
        File.WriteAllText(path, config);
        string? seen = null;
        var old = ChckAppUpdateController.OpenHomeApp;
        // The hook only records the name, so nothing is started; null afterwards means that it was
        // not called.
        ChckAppUpdateController.OpenHomeApp = (package, _) => seen = package;
        try { Checker.ReadConfigData(path); }
        finally { ChckAppUpdateController.OpenHomeApp = old; }
        Assert.Equal(opened, seen);
    }

    /// <summary>
    /// The cipher lies in ProtectedPrefs, where a check through Prefs would not find it, so it is
    /// written and looked up there.
    /// </summary>
    [Fact]
    public void Clear_system_cache_removes_the_four_records_the_protected_key_included()
    {
        Launch(bypass: true);
        Prefs.SetString("SYSRUNTIME", "1.0.0_71");
        Prefs.SetString("SYSSCENE", "1.0.0_71");
        Prefs.SetInt("NOWSYSCKIND", 1);
        ProtectedPrefs.SetString("NOWSYSCRIPT", "k");
        Checker.ClearSystemCache();
        Assert.False(Prefs.HasKey("SYSRUNTIME") || Prefs.HasKey("SYSSCENE") || Prefs.HasKey("NOWSYSCKIND") || ProtectedPrefs.HasKey("NOWSYSCRIPT"));
    }
}
