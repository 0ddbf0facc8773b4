using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace NorvexVR.Engine;

/// <summary>Facts about the running application: folders, platform, version, language, quitting and log events.</summary>
public static class Application
{
    internal const string DataDirVariable = "NORVEXVR_DATA_DIR";
    private const int MaxQueuedLogEvents = 100_000;

    private static readonly object gate = new();
    private static volatile State? current;
    private static volatile bool quitFlag;
    private static volatile bool playing;

    private static readonly ConcurrentQueue<(string Condition, string StackTrace, LogType Type)> mainThreadLogs = new();
    private static int queuedLogCount;
    private static int droppedLogCount;

    [ThreadStatic]
    private static int raisingDepth;

    /// <summary>Raised on the main thread, once per frame, for every message the default log handler wrote.</summary>
    public static event LogCallback? logMessageReceived;

    /// <summary>Raised on the logging thread, immediately, for every message the default log handler wrote.</summary>
    public static event LogCallback? logMessageReceivedThreaded;

    /// <summary>Raised once when <see cref="Quit"/> is first called.</summary>
    public static event Action? quitRequested;

    /// <summary>The writable per-user data folder; created on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            State state = Current;
            if (!state.PersistentCreated)
            {
                Directory.CreateDirectory(state.PersistentPath);
                state.PersistentCreated = true;
            }
            return state.PersistentPath;
        }
    }

    /// <summary>The folder of content shipped with the program (<c>data/</c> beside the executable).</summary>
    public static string readOnlyDataPath => Current.ReadOnlyPath;

    /// <summary>A per-user folder for disposable files; created on first use.</summary>
    public static string temporaryCachePath
    {
        get
        {
            State state = Current;
            if (!state.TemporaryCreated)
            {
                if (OperatingSystem.IsWindows())
                    Directory.CreateDirectory(state.TemporaryPath);
                else
                    Directory.CreateDirectory(state.TemporaryPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                state.TemporaryCreated = true;
            }
            return state.TemporaryPath;
        }
    }

    public static RuntimePlatform platform => Current.Platform;

    /// <summary>True on Android and iOS.</summary>
    public static bool isMobilePlatform => Current.Platform is RuntimePlatform.Android or RuntimePlatform.iOS;

    public static bool isEditor => Current.Platform == RuntimePlatform.Editor;

    public static string productName => "NorvexVR";

    public static string identifier => "com.norvexvr.client";

    public static string version => Current.Version;

    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public static bool isQuitRequested => quitFlag;

    /// <summary>True while the frame loop runs.</summary>
    public static bool isPlaying
    {
        get => playing;
        internal set => playing = value;
    }

    internal static PrefStore PrefsStore => Current.Prefs;

    internal static PrefStore ProtectedPrefsStore => Current.ProtectedPrefs;

    private static State Current
    {
        get
        {
            State? state = current;
            if (state != null)
                return state;
            lock (gate)
            {
                if (current == null)
                    Configure(EngineOptions.FromCommandLine(Environment.GetCommandLineArgs().Skip(1).ToArray()));
                return current!;
            }
        }
    }

    /// <summary>
    /// Sets folders, platform and arguments and starts fresh preference stores. The host calls it once at start;
    /// calling it again with the same data folder behaves like a restart.
    /// </summary>
    public static void Configure(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string persistent = ResolvePersistentDataPath(options.DataDir, Environment.GetEnvironmentVariable, HomeFolder());
        var state = new State
        {
            Args = (string[])(options.Args ?? []).Clone(),
            PersistentPath = persistent,
            ReadOnlyPath = Path.GetFullPath(options.ReadOnlyDataDir ?? Path.Combine(AppContext.BaseDirectory, "data")),
            Platform = options.Platform ?? DetectPlatform(),
            Version = options.Version ?? EntryAssemblyVersion(),
            Prefs = new PrefStore(persistent, "prefs.json", saveOnChange: false),
            ProtectedPrefs = new ProtectedPrefStore(persistent),
        };
        // secrets read in an earlier run are registered again when this one reads them
        LogRedaction.ClearSecretValues();
        lock (gate)
        {
            current = state;
            quitFlag = false;
            playing = false;
        }
    }

    /// <summary>The arguments the program was started with, without the program path.</summary>
    public static string[] GetCommandLineArgs() => (string[])Current.Args.Clone();

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public static void Quit()
    {
        lock (gate)
        {
            if (quitFlag)
                return;
            quitFlag = true;
        }
        Action? handlers = quitRequested;
        if (handlers == null)
            return;
        foreach (Action handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception failure)
            {
                Debug.LogException(failure);
            }
        }
    }

    /// <summary>Writes both preference stores; the loop calls it when the application ends.</summary>
    internal static void SaveAll()
    {
        State state = Current;
        state.Prefs.Save();
        state.ProtectedPrefs.Save();
    }

    /// <summary>Raises the queued <see cref="logMessageReceived"/> events; the loop calls it on the main thread each frame.</summary>
    internal static void FlushMainThreadLogEvents()
    {
        int dropped = Interlocked.Exchange(ref droppedLogCount, 0);
        if (dropped > 0)
            DefaultLogHandler.WriteLine($"warning: {dropped} log events were dropped because nobody flushed them");

        // Only what is queued now: a subscriber that logs must not keep this frame busy forever.
        for (int remaining = Volatile.Read(ref queuedLogCount); remaining > 0; remaining--)
        {
            if (!mainThreadLogs.TryDequeue(out var entry))
                break;
            Interlocked.Decrement(ref queuedLogCount);
            Invoke(logMessageReceived, entry.Condition, entry.StackTrace, entry.Type);
        }
    }

    internal static void RaiseLogEvents(string condition, string stackTrace, LogType type)
    {
        if (logMessageReceived != null)
        {
            if (Interlocked.Increment(ref queuedLogCount) <= MaxQueuedLogEvents)
            {
                mainThreadLogs.Enqueue((condition, stackTrace, type));
            }
            else
            {
                Interlocked.Decrement(ref queuedLogCount);
                Interlocked.Increment(ref droppedLogCount);
            }
        }

        // A threaded subscriber that logs would otherwise call itself without end.
        if (raisingDepth > 0)
            return;
        raisingDepth++;
        try
        {
            Invoke(logMessageReceivedThreaded, condition, stackTrace, type);
        }
        finally
        {
            raisingDepth--;
        }
    }

    internal static string ResolvePersistentDataPath(string? option, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(option))
            return Path.GetFullPath(option);
        string? fromVariable = environment(DataDirVariable);
        if (!string.IsNullOrEmpty(fromVariable))
            return Path.GetFullPath(fromVariable);
        // Relative values are invalid for this variable and are ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.GetFullPath(Path.Combine(xdg, "NorvexVR"));
        return Path.GetFullPath(Path.Combine(home, ".local", "share", "NorvexVR"));
    }

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        string[] parts = culture.Name.Split('-', '_');
        string language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            foreach (string part in parts.Skip(1))
            {
                switch (part.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG":
                        return SystemLanguage.ChineseSimplified;
                    case "HANT" or "TW" or "HK" or "MO":
                        return SystemLanguage.ChineseTraditional;
                }
            }
            return SystemLanguage.Chinese;
        }
        return Languages.TryGetValue(language, out SystemLanguage found) ? found : SystemLanguage.Unknown;
    }

    private static readonly Dictionary<string, SystemLanguage> Languages = new()
    {
        ["ar"] = SystemLanguage.Arabic,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    private static void Invoke(LogCallback? callbacks, string condition, string stackTrace, LogType type)
    {
        if (callbacks == null)
            return;
        foreach (LogCallback callback in callbacks.GetInvocationList().Cast<LogCallback>())
        {
            try
            {
                callback(condition, stackTrace, type);
            }
            catch (Exception failure)
            {
                DefaultLogHandler.ReportSubscriberFailure(callback, failure);
            }
        }
    }

    private static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // Keyed by the data folder so that test runs with their own folders never share a cache.
    private static string TemporaryPathFor(string persistent)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(persistent));
        return Path.Combine(Path.GetTempPath(), "NorvexVR-" + Convert.ToHexStringLower(hash, 0, 8));
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
            return RuntimePlatform.Windows;
        if (OperatingSystem.IsMacOS())
            return RuntimePlatform.macOS;
        if (OperatingSystem.IsAndroid())
            return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS())
            return RuntimePlatform.iOS;
        return RuntimePlatform.Linux;
    }

    private static string EntryAssemblyVersion()
    {
        string? text = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
            return "1.0.0";
        int metadata = text.IndexOf('+');
        return metadata > 0 ? text[..metadata] : text;
    }

    private sealed class State
    {
        public required string[] Args { get; init; }
        public required string PersistentPath { get; init; }
        public required string ReadOnlyPath { get; init; }
        // named on first use: the hash loads the platform's crypto library, which most starts never need
        private string? temporaryPath;
        public string TemporaryPath => temporaryPath ??= TemporaryPathFor(PersistentPath);
        public required RuntimePlatform Platform { get; init; }
        public required string Version { get; init; }
        public required PrefStore Prefs { get; init; }
        public required PrefStore ProtectedPrefs { get; init; }
        public volatile bool PersistentCreated;
        public volatile bool TemporaryCreated;
    }
}
