using NorvexVR.App;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class StartupTests : StartupStateTest
{
    int startLoads;
    LogCapture? log;

    string ReadOnlyDir(string? sdk, string? app)
    {
        string dir = Path.Combine(DataDir, "readonly");
        Directory.CreateDirectory(Path.Combine(dir, "Config"));
        if (sdk is not null) File.WriteAllText(Path.Combine(dir, "SDKLoginConfig.json"), sdk);
        if (app is not null) File.WriteAllText(Path.Combine(dir, "Config", "APPConfig.json"), app);
        return dir;
    }

    /// <summary>Loads the first scene and steps until its agreement step has run.</summary>
    AgreementController Launch(RuntimePlatform? platform, string? readOnlyDir = null, Action<AgreementController>? beforeStart = null)
    {
        RestartOn(platform, readOnlyDir);
        log = new LogCapture();
        Scenes.sceneLoaded += (scene, _) => { if (scene.name == BuiltInScenes.Start) startLoads++; };
        BuiltInScenes.Register();
        Scenes.LoadScene(BuiltInScenes.First);
        Host.Step();
        AgreementController agreement = EngineObject.FindObjectOfType<AgreementController>()!;
        beforeStart?.Invoke(agreement);
        Host.Step();
        return agreement;
    }

    void StepFrames(int n = 10) => Host.Step(n);

    List<string> Errors => log!.Texts(LogType.Error);

    public override void Dispose()
    {
        log?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_desktop_run_reads_the_shipped_files_asks_nothing_and_opens_SceneStart_once()
    {
        AgreementController agreement = Launch(null);
        StepFrames();

        Assert.False(agreement.agreementPanel!.activeSelf);
        Assert.Equal("true", Prefs.GetString("agreement"));
        // the page follows the locale without storing a choice
        Assert.False(Prefs.HasKey("NowLanguageType"));
        Assert.Equal(1, startLoads);
        string shipped = Path.Combine(AppContext.BaseDirectory, "data");
        Assert.Equal(File.ReadAllText(Path.Combine(shipped, "SDKLoginConfig.json")), AppConfigLoad.sdkConfig);
        Assert.Equal(1, AppConfigLoad.aPPConfigs.UPdateBypass);
        Assert.Equal(0, AppConfigLoad.aPPConfigs.PublishNetworkState);
        List<string> logs = log!.Lines.Select(e => e.Text).ToList();
        Assert.Contains("LoadSdkLoginConfig filepath: " + shipped + "/SDKLoginConfig.json", logs);
        Assert.Contains("LoadSdkLoginConfig filepath: " + shipped + "/Config/APPConfig.json", logs);
        Assert.DoesNotContain(logs, l => l.Contains("otherInfo") || l.Contains("UPdateBypass"));
        Assert.Empty(Errors);
        Assert.NotNull(mStaticThings.I);
        Assert.NotNull(GameManager.Instance);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.iOS)]
    public void A_phone_asks_first_and_accept_loads_once_and_stores_the_agreement(RuntimePlatform platform)
    {
        string dir = ReadOnlyDir("{\"type\":2}", "{\"AppNameSet\":\"phone-app\"}");
        AgreementController agreement = Launch(platform, dir);
        StepFrames();
        Assert.True(agreement.agreementPanel!.activeSelf);
        Assert.False(Prefs.HasKey("agreement"));
        Assert.Equal(0, startLoads);

        agreement.OnClickAgree();
        agreement.OnClickAgree();
        StepFrames();
        Assert.Equal("true", Prefs.GetString("agreement"));
        Assert.Equal(1, startLoads);
        Assert.Equal("{\"type\":2}", AppConfigLoad.sdkConfig);
        Assert.Equal("phone-app", AppConfigLoad.aPPConfigs.AppNameSet);
    }

    [Fact]
    public void A_phone_that_refuses_quits_and_stores_nothing()
    {
        AgreementController agreement = Launch(RuntimePlatform.Android, ReadOnlyDir("{}", "{}"));
        agreement.OnClickRefuse();
        StepFrames();
        Assert.True(Application.isQuitRequested);
        Assert.False(Prefs.HasKey("agreement"));
        Assert.Equal(0, startLoads);
    }

    [Fact]
    public void A_phone_that_agreed_before_and_a_cloud_render_host_show_no_panel()
    {
        string dir = ReadOnlyDir("{}", "{}");
        AgreementController agreed = Launch(RuntimePlatform.Android, dir, _ => Prefs.SetString("agreement", "true"));
        StepFrames();
        Assert.False(agreed.agreementPanel!.activeSelf);
        Assert.Equal(1, startLoads);

        startLoads = 0;
        Prefs.DeleteKey("agreement");
        AgreementController cloud = Launch(RuntimePlatform.Android, dir, a => a.isClouderRender = true);
        StepFrames();
        Assert.False(cloud.agreementPanel!.activeSelf);
        Assert.Equal("true", Prefs.GetString("agreement"));
        Assert.Equal(1, startLoads);
        cloud.OnClickAgree();
        StepFrames();
        Assert.Equal(1, startLoads);
    }

    [Fact]
    public void A_stored_language_of_0_opens_the_English_page_and_the_drop_down_switches_pages()
    {
        AgreementController page = Launch(RuntimePlatform.Android, ReadOnlyDir("{}", "{}"), a =>
        {
            Prefs.SetInt("NowLanguageType", 0);
            a.content!.localPosition = new Vector3(0f, -300f, 0f);
        });
        Assert.True(page.Parts_EN!.activeSelf && page.TxtUserAgreement_EN!.activeSelf);
        Assert.False(page.Parts_CH!.activeSelf || page.TxtUserAgreement_CH!.activeSelf);
        Assert.Equal(8000f, page.contentHeight);
        Assert.Equal(Vector3.zero, page.content!.localPosition);

        page.OnDropdownValueChanged(1);
        Assert.True(page.Parts_CH.activeSelf && page.TxtUserAgreement_CH.activeSelf);
        Assert.False(page.Parts_EN.activeSelf);
        Assert.Equal(6750f, page.contentHeight);
        Assert.Equal(1, Prefs.GetInt("NowLanguageType"));
    }

    [Fact]
    public void A_stored_language_other_than_0_or_1_leaves_page_and_preference_alone()
    {
        AgreementController page = Launch(RuntimePlatform.Android, ReadOnlyDir("{}", "{}"), a =>
        {
            Prefs.SetInt("NowLanguageType", 5);
            a.content!.localPosition = new Vector3(0f, -300f, 0f);
        });
        Assert.Equal(5, Prefs.GetInt("NowLanguageType"));
        Assert.True(page.Parts_CH!.activeSelf && page.Parts_EN!.activeSelf);
        Assert.Equal(-300f, page.content!.localPosition.y);
        Assert.Equal(0f, page.contentHeight);
    }

    public static TheoryData<RuntimePlatform?, string?, string?> UnreadableCases() => new()
    {
        { null, null, null },
        { null, "", "" },
        { null, "{}", "{ not json" },
        { null, "{}", "[1, 2]" },
        { RuntimePlatform.Android, null, null },
    };

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void An_unreadable_file_logs_its_path_keeps_the_defaults_and_SceneStart_still_opens(RuntimePlatform? platform, string? sdk, string? app)
    {
        string dir = ReadOnlyDir(sdk, app);
        Launch(platform, dir, _ => Prefs.SetString("agreement", "true"));
        StepFrames();

        Assert.Equal(1, startLoads);
        Assert.Contains("LoadLoginConfig Error " + dir + "/Config/APPConfig.json", Errors);
        Assert.Equal(sdk is null or "", Errors.Contains("LoadLoginConfig Error " + dir + "/SDKLoginConfig.json"));
        Assert.Equal(sdk ?? "", AppConfigLoad.sdkConfig);
        AssertDefaults(AppConfigLoad.aPPConfigs, except: null);
    }

    [Fact]
    public void A_configuration_with_only_the_bypass_changes_only_the_bypass()
    {
        Launch(null, ReadOnlyDir("{}", "{\"UPdateBypass\":1}"));
        StepFrames();
        Assert.Equal(1, AppConfigLoad.aPPConfigs.UPdateBypass);
        AssertDefaults(AppConfigLoad.aPPConfigs, except: nameof(APPConfigs.UPdateBypass));
        Assert.Equal(BuildDefaults.MainServer, mStaticThings.I!.now_ServerURL);
        Assert.Equal(NetworkState.Internet, VRPublishSettingController.I!.publishNetworkState);
    }

    static void AssertDefaults(APPConfigs config, string? except)
    {
        foreach (var field in typeof(APPConfigs).GetFields())
        {
            if (field.Name == except) continue;
            object expected = field.FieldType == typeof(int) ? -1 : "";
            Assert.Equal(expected, field.GetValue(config));
        }
    }

    [Theory]
    [InlineData("{\"Now_ServerUrl\":\"cfg.example\",\"bMultiInstance\":1}", "Now_ServerUrl=cfg.example bMultiInstance=1")]
    [InlineData("{\"now_serverurl\":\"cfg.example\",\"Other\":5}", "")]
    [InlineData("{\"PublishDeviceType\":\"2\",\"Canvas_PC\":0}", "Canvas_PC=0")]
    [InlineData("{\"Cloudrender_Platform\":3.0,\"AppNameSet\":null}", "Cloudrender_Platform=3")]
    [InlineData("{\"APPVersionset\":1.2,\"Canvas_VR\":1.5}", "")]
    public void Keys_map_by_exact_field_name_and_values_of_the_wrong_kind_keep_their_defaults(string json, string expectedSet)
    {
        APPConfigs config = AppConfigReader.Parse(json)!;
        var set = typeof(APPConfigs).GetFields()
            .Where(f => !Equals(f.GetValue(config), f.FieldType == typeof(int) ? -1 : ""))
            .Select(f => f.Name + "=" + f.GetValue(config));
        Assert.Equal(expectedSet, string.Join(' ', set));
    }
}
