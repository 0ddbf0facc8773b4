using System.Globalization;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

[Collection("Engine")]
public sealed class ApplicationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvexvr-app-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> cleanup = [];

    public ApplicationTests()
    {
        cleanup.Add(folder);
    }

    public void Dispose()
    {
        foreach (string path in cleanup)
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
    }

    [Theory]
    [InlineData("/opt/option", "/env/var", "/xdg", "/opt/option")]
    [InlineData(null, "/env/var", "/xdg", "/env/var")]
    [InlineData("", "/env/var", "/xdg", "/env/var")]
    [InlineData(null, null, "/xdg", "/xdg/NorvexVR")]
    [InlineData(null, "", "/xdg/", "/xdg/NorvexVR")]
    [InlineData(null, null, null, "/home/u/.local/share/NorvexVR")]
    [InlineData(null, null, "relative/xdg", "/home/u/.local/share/NorvexVR")]
    public void The_data_folder_comes_from_option_then_variable_then_xdg_then_home(string? option, string? variable, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?> { ["NORVEXVR_DATA_DIR"] = variable, ["XDG_DATA_HOME"] = xdg };

        string path = Application.ResolvePersistentDataPath(option, name => environment.GetValueOrDefault(name), "/home/u");

        Assert.Equal(expected, path);
    }

    [Fact]
    public void Configure_reads_the_environment_variable_and_the_command_line_wins_over_it()
    {
        string fromVariable = Path.Combine(folder, "variable"), fromOption = Path.Combine(folder, "option");
        string? saved = Environment.GetEnvironmentVariable("NORVEXVR_DATA_DIR");
        Environment.SetEnvironmentVariable("NORVEXVR_DATA_DIR", fromVariable);
        try
        {
            Application.Configure(new EngineOptions());
            Assert.False(Directory.Exists(fromVariable));
            Assert.Equal(fromVariable, Application.persistentDataPath);
            Assert.True(Directory.Exists(fromVariable));

            Application.Configure(EngineOptions.FromCommandLine(["--data-dir", fromOption]));
            Assert.Equal(fromOption, Application.persistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("NORVEXVR_DATA_DIR", saved);
        }
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "/a" }, "/a")]
    [InlineData(new[] { "--data-dir=/a b" }, "/a b")]
    [InlineData(new[] { "x", "--data-dir", "/a", "--data-dir=/b", "y" }, "/b")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-dir=" }, null)]
    [InlineData(new[] { "--data-directory", "/a" }, null)]
    public void The_command_line_gives_the_data_folder_and_keeps_every_argument(string[] args, string? dataDir)
    {
        EngineOptions options = EngineOptions.FromCommandLine(args);

        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal(args, options.Args);
        Assert.NotSame(args, options.Args);
    }

    [Fact]
    public void Arguments_are_handed_out_as_copies()
    {
        Application.Configure(new EngineOptions { DataDir = folder, Args = ["--a", "b"] });

        Application.GetCommandLineArgs()[0] = "changed";

        Assert.Equal(["--a", "b"], Application.GetCommandLineArgs());
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, false, false)]
    [InlineData(RuntimePlatform.Windows, false, false)]
    [InlineData(RuntimePlatform.macOS, false, false)]
    [InlineData(RuntimePlatform.Android, true, false)]
    [InlineData(RuntimePlatform.iOS, true, false)]
    [InlineData(RuntimePlatform.Editor, false, true)]
    public void An_injected_platform_decides_mobile_and_editor(RuntimePlatform platform, bool mobile, bool editor)
    {
        Application.Configure(new EngineOptions { DataDir = folder, Platform = platform });

        Assert.Equal((platform, mobile, editor), (Application.platform, Application.isMobilePlatform, Application.isEditor));
    }

    [Fact]
    public void Without_injection_the_platform_is_the_operating_system()
    {
        Application.Configure(new EngineOptions { DataDir = folder });

        RuntimePlatform expected = OperatingSystem.IsWindows() ? RuntimePlatform.Windows
            : OperatingSystem.IsMacOS() ? RuntimePlatform.macOS
            : RuntimePlatform.Linux;
        Assert.Equal(expected, Application.platform);
    }

    [Fact]
    public void Folders_follow_the_options_and_the_cache_is_unique_per_data_folder()
    {
        string other = folder + "-other";
        cleanup.Add(other);
        Application.Configure(new EngineOptions { DataDir = folder });
        string cache = Application.temporaryCachePath;
        cleanup.Add(cache);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "data"), Application.readOnlyDataPath);

        Application.Configure(new EngineOptions { DataDir = other, ReadOnlyDataDir = "/opt/content" });
        string otherCache = Application.temporaryCachePath;
        cleanup.Add(otherCache);
        Assert.Equal("/opt/content", Application.readOnlyDataPath);

        Application.Configure(new EngineOptions { DataDir = folder });
        Assert.Equal(cache, Application.temporaryCachePath);
        Assert.NotEqual(cache, otherCache);
        Assert.True(Directory.Exists(cache));
        Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetDirectoryName(cache) + Path.DirectorySeparatorChar);
        Assert.DoesNotContain(Application.persistentDataPath, cache);
    }

    [Fact]
    public void Product_facts_are_stable()
    {
        Application.Configure(new EngineOptions { DataDir = folder, Version = "2.3.4" });
        Assert.Equal(("NorvexVR", "2.3.4"), (Application.productName, Application.version));
        Assert.False(string.IsNullOrEmpty(Application.identifier));

        Application.Configure(new EngineOptions { DataDir = folder });
        Assert.Matches(@"^\d+(\.\d+)*[^+]*$", Application.version);
    }

    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_ui_culture(string culture, SystemLanguage expected)
    {
        CultureInfo saved = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            Assert.Equal(expected, Application.systemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void Quit_raises_its_event_once_past_a_throwing_subscriber_until_configured_again()
    {
        Application.Configure(new EngineOptions { DataDir = folder });
        int raised = 0;
        Action throwing = () => throw new InvalidOperationException("quit subscriber failed");
        Action counting = () => raised++;
        Application.quitRequested += throwing;
        Application.quitRequested += counting;
        DefaultLogHandler.Output = TextWriter.Null;
        try
        {
            Assert.False(Application.isQuitRequested);
            Application.Quit();
            Application.Quit();
            Assert.Equal((1, true), (raised, Application.isQuitRequested));

            Application.Configure(new EngineOptions { DataDir = folder });
            Assert.False(Application.isQuitRequested);
            Application.Quit();
            Assert.Equal(2, raised);
        }
        finally
        {
            Application.quitRequested -= throwing;
            Application.quitRequested -= counting;
            DefaultLogHandler.Output = null;
        }
    }
}
