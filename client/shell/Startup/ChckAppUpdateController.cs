using System.Collections;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>
/// The update checker of "SceneStart": asks the main server once per launch which system scripts and which
/// system scene to run, retrying alternately on the main and the secondary server, then loads them.
/// </summary>
public partial class ChckAppUpdateController : Behaviour
{
    public bool UPdateBypass;
    public int trytime = 1;
    public bool endTry;
    /// <summary>Download progress displays of the system scene; shown while it downloads.</summary>
    public SceneObject[] progressbars = [];
    /// <summary>Download progress of the system scene, 0 to 1.</summary>
    public float progress;
    public byte[]? dll;
    public byte[]? pdb;
    public string dllpath = "";
    public string pdbpath = "";
    public string? localdllappversion;
    public string? loacalsceneappversion;
    /// <summary>Shown after five failed requests, hidden on any reply.</summary>
    public SceneObject[] errorIcons = [];
    public bool IsPicoLauncherOpen;
    public static ChckAppUpdateController? instance;
    public string? nowHomeAppPackageName;
    public bool IsPicoConfig;
    public JObject? PicoConfig;
    public int nowckind;
    public string nowcrypt = "";
    public string? NewAppVsersion;
    public SdkLoginConfig? sdkConfig;
    public APPConfigs? aPPConfigs;
    public JObject? resjson;
    public bool loadfromremote;
    public bool IsLoadLauncherEnabled;

    internal const string RuntimeKey = "SYSRUNTIME", SceneKey = "SYSSCENE", KindKey = "NOWSYSCKIND", CryptKey = "NOWSYSCRIPT";
    internal const string ServerKey = "nowserverurl", SubServerKey = "nowsubserverurl";
    internal const string LauncherConfigPath = "/storage/emulated/0/vrconfig.conf";
    internal const int RequestTimeoutSeconds = 12;
    const float FirstPause = 0.1f, LaterPause = 2f;

    /// <summary>The pause between attempts; tests swap it for a recorder.</summary>
    internal Func<float, object?> Pause = seconds => new WaitForSeconds(seconds);
    /// <summary>Opens the home app of the launcher fallback; stands in for the host bridge.</summary>
    internal static Action<string, Dictionary<string, string>> OpenHomeApp = (package, _) => Debug.Log("open launcher app " + package);

    /// <summary>The user-facing info line; logs until the menus' info line takes it over.</summary>
    internal static Action<string, InfoColor, float> ShowInfo = InfoLine.Log;

    MessageHandler? startButtonListener;

    /// <summary>The main server of the command line (<c>--main-server</c>); it wins over the stored preference.</summary>
    internal static string? ExplicitMainServer;

    /// <summary>The checker.</summary>
    public static ChckAppUpdateController? I => instance;

    protected override void Awake()
    {
        instance = this;
        int bypass = AppConfigLoad.aPPConfigs?.UPdateBypass ?? -1;
        if (bypass >= 0) UPdateBypass = bypass == 1;
    }

    protected override void Start()
    {
        string version = AppVersion;
        dllpath = LocalFileCache.sysDirectory + Md5Hex(version + "dll.bytes");
        pdbpath = LocalFileCache.sysDirectory + Md5Hex(version + "pdb.bytes");
        var state = mStaticThings.I;
        if (state is not null)
        {
            // A main server named on the command line holds for the whole run; the stored one waits for a run without it.
            if (ExplicitMainServer is { Length: > 0 } named)
            {
                state.now_ServerURL = named;
                state.sub_ServerURL = named;
            }
            else
            {
                if (Prefs.HasKey(ServerKey)) state.now_ServerURL = Prefs.GetString(ServerKey);
                if (Prefs.HasKey(SubServerKey)) state.sub_ServerURL = Prefs.GetString(SubServerKey);
            }
        }
        if (Prefs.HasKey(RuntimeKey)) localdllappversion = BeforeUnderscore(Prefs.GetString(RuntimeKey));
        if (Prefs.HasKey(SceneKey)) loacalsceneappversion = BeforeUnderscore(Prefs.GetString(SceneKey));
        if (!UPdateBypass) ReadStoredCipher();
        startButtonListener = _ =>
        {
            if (IsLoadLauncherEnabled && IsPicoLauncherOpen && VRPublishSettingController.I?.PublishDeviceType == PublishVRDevice.pico)
                ReadConfigData(LauncherConfigPath);
        };
        MessageDispatcher.AddListener(nameof(CommonVREventType.VRRaw_Start_ButtonClick), startButtonListener, immediate: true);
        if (UPdateBypass)
        {
            LoadDefaultSceneMain();
            NewAppVsersion = version;
        }
        else ResetAndCheckUpdate(FirstPause);
    }

    protected override void OnDestroy()
    {
        if (startButtonListener is not null) MessageDispatcher.RemoveListener(nameof(CommonVREventType.VRRaw_Start_ButtonClick), startButtonListener, immediate: true);
        if (instance == this) instance = null;
    }

    static string BeforeUnderscore(string text)
    {
        int i = text.IndexOf('_', StringComparison.Ordinal);
        return i < 0 ? text : text[..i];
    }

    void ReadStoredCipher()
    {
        if (Prefs.HasKey(KindKey)) nowckind = Prefs.GetInt(KindKey);
        if (ProtectedPrefs.HasKey(CryptKey)) nowcrypt = ProtectedPrefs.GetString(CryptKey);
    }

    internal static string AppVersion => VRSetVersionController.nowVersion ?? mStaticThings.nowVersion ?? Application.version;
    internal static string AppName => VRSetVersionController.nowAppname ?? mStaticThings.nowAppname ?? Application.productName;
    static bool IsDevelopmentBuild => AppName.Contains("dev", StringComparison.Ordinal);

    // managed: the platform's MD5 would load its crypto library on every start for two file names
    internal static string Md5Hex(string text) => Convert.ToHexStringLower(Md5Digest.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Starts a new cycle of request attempts on the main server, pausing <paramref name="time"/> seconds between failures.</summary>
    public void ResetAndCheckUpdate(float time)
    {
        trytime = 1;
        endTry = false;
        checkupdate(mStaticThings.I?.now_ServerURL ?? "", time);
        ShowProgress(false);
    }

    /// <summary>Starts one request attempt on <paramref name="serverurl"/> without resetting the cycle.</summary>
    public void checkupdate(string serverurl, float time)
    {
        bool secondary = mStaticThings.I is { } s && serverurl == s.sub_ServerURL && serverurl != s.now_ServerURL;
        StartCoroutine(CheckRoutine(serverurl, time, secondary));
    }

    /// <summary>The update request's address for <paramref name="serverurl"/>; every query value is escaped.</summary>
    internal static string UpdateUrl(string serverurl)
    {
        var state = mStaticThings.I;
        string prefix = state?.now_ScenePrefix ?? "";
        string device = prefix == "a" ? "phone" : state?.nowdevicename ?? "";
        string root = MainServerUrl.Root(serverurl);
        return root + "/" + mStaticThings.apiversion + "/getupdateinfo?sys=" + Q(prefix) + "&device=" + Q(device)
            + "&mark=" + Q(state?.now_EngineVersion) + "&appname=" + Q(AppName) + "&appversion=" + Q(AppVersion)
            + "&deviceid=" + Q(state?.DeviceSNnumber);
    }

    static string Q(string? value) => Uri.EscapeDataString(value ?? "");

    IEnumerator CheckRoutine(string serverurl, float time, bool secondaryAnswered)
    {
        ShowProgress(false);
        string url = UpdateUrl(serverurl);
        Debug.Log(url);
        Answer? answer = null;
        // the wrapper clears the response after its callback: keep what is needed
        WebRequest.GetTxt(url, null, r => answer = new Answer(r.Error, r.txt), null, null, RequestTimeoutSeconds);
        while (answer is null) yield return null;
        if (answer.Error is not null)
        {
            Debug.LogError("App Check Update " + answer.Error);
            yield return Failed(time);
            yield break;
        }
        JObject? reply = ParseReply(answer.Text);
        if (reply is null)
        {
            // A captive portal or a broken proxy answers with a page: a failed attempt like any other.
            Debug.LogError("DebugLog.Exception App Check Update " + answer.Text);
            yield return Failed(time);
            yield break;
        }
        SetActive(errorIcons, false);
        EnablelauncherLoad(false);
        resjson = reply;
        if (secondaryAnswered && mStaticThings.I is { } state) state.now_ServerURL = state.sub_ServerURL;
        Decide(reply);
    }

    internal sealed record Answer(string? Error, string? Text);

    static JObject? ParseReply(string? body)
    {
        if (string.IsNullOrEmpty(body)) return null;
        try { return JToken.Parse(body) as JObject; }
        catch (JsonException) { return null; }
    }

    // The retry ladder: three attempts on the main server, two on the secondary, then a new cycle.
    IEnumerator Failed(float time)
    {
        var state = mStaticThings.I;
        if (trytime >= 5)
        {
            SetActive(errorIcons, true);
            EnablelauncherLoad(true);
            ResetAndCheckUpdate(LaterPause);
            yield break;
        }
        yield return Pause(time);
        string next = trytime <= 2 ? state?.now_ServerURL ?? "" : state?.sub_ServerURL ?? "";
        trytime++;
        checkupdate(next, time);
    }

    void Decide(JObject reply)
    {
        string info = reply.Value<string>("info") ?? "";
        JObject data = (reply["data"] as JArray)?.FirstOrDefault() as JObject ?? new JObject();
        switch (info)
        {
            case "ok":
                DecideOk(data);
                break;
            case "noupdate":
                NewAppVsersion = Text(data, "vr_version_version");
                LocalOrBypass();
                break;
            case "noversion":
                NewAppVsersion = AppVersion;
                LocalOrBypass();
                break;
            default:
                ReadLocalDLL();
                break;
        }
    }

    void LocalOrBypass()
    {
        if (UPdateBypass) LoadDefaultSceneMain();
        else ReadLocalDLL();
    }

    internal static string Text(JObject data, string key) => data[key] is JValue { Value: not null } v ? Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "" : "";

    void DecideOk(JObject data)
    {
        loadfromremote = true;
        NewAppVsersion = Text(data, "vr_version_version");
        string scriptVersion = Text(data, "vr_updatescenes_id") + Text(data, "vr_updatescenes_scversion");
        string scpath = Text(data, "vr_updatescenes_scpath");
        ReadSettings(Text(data, "vr_updatescenes_setting"));
        if (mStaticThings.I?.isCloudRender == true && !IsDevelopmentBuild)
        {
            Debug.Log("这是正式环境云渲染");
            loadfromremote = false;
        }
        if (UPdateBypass)
        {
            LoadDefaultSceneMain();
            return;
        }
        nowckind = int.TryParse(Text(data, "vr_updatescenes_ckind"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind) ? kind : 0;
        nowcrypt = Text(data, "vr_updatescenes_crypt");
        Debug.Log("老版本+" + Prefs.GetString(RuntimeKey, ""));
        bool current = Prefs.GetString(RuntimeKey, "") == AppVersion + "_" + scriptVersion && File.Exists(dllpath) && File.Exists(pdbpath) && !IsDevelopmentBuild;
        if (!current)
        {
            if (scpath.StartsWith("http", StringComparison.Ordinal))
            {
                Debug.Log("加载热更新");
                StartCoroutine(LoadSYSDLL(scpath, scriptVersion));
                return;
            }
            if (scpath.StartsWith("none", StringComparison.Ordinal))
            {
                if (BuiltIn() is var (d, p)) HandOver(d, p);
                DownloadFromUrlUPdateIDScene();
                return;
            }
        }
        ReadLocalDLL();
    }

    static void ReadSettings(string text)
    {
        var state = mStaticThings.I;
        if (state is null || text.Length == 0) return;
        try
        {
            var settings = new Dictionary<string, string>();
            if (JToken.Parse(text) is JObject o)
                foreach (var p in o.Properties()) settings[p.Name] = p.Value.Type == JTokenType.String ? p.Value.Value<string>() ?? "" : p.Value.ToString(Formatting.None);
            state.AppVersionSettings = settings;
        }
        catch (JsonException e)
        {
            Debug.LogWarning("App Check Update: the reply's settings are not a JSON object: " + e.Message);
        }
    }

    /// <summary>Arms or disarms the launcher fallback; arming it on a build that allows it runs it at once.</summary>
    public void EnablelauncherLoad(bool isenable)
    {
        IsLoadLauncherEnabled = isenable;
        if (isenable && IsPicoLauncherOpen) ReadConfigData(LauncherConfigPath);
    }

    /// <summary>Reads the launcher configuration at <paramref name="path"/> and opens the home app it names.</summary>
    public void ReadConfigData(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            if (JToken.Parse(File.ReadAllText(path)) is not JObject config) return;
            string package = config.Value<string>("homeapp") ?? "";
            // The file lies in shared storage: only a well-formed package name is handed on.
            if (!IsPackageName(package))
            {
                Debug.LogWarning("launcher configuration names no valid home app");
                return;
            }
            nowHomeAppPackageName = package;
            PicoConfig = config;
            IsPicoConfig = true;
            OpenHomeApp(package, new Dictionary<string, string>());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            Debug.LogWarning("launcher configuration unreadable: " + e.Message);
        }
    }

    internal static bool IsPackageName(string name)
    {
        string[] parts = name.Split('.');
        if (parts.Length < 2) return false;
        foreach (string part in parts)
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (char c in part) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    /// <summary>Compares the server's newest version with the running one and announces a newer one.</summary>
    public void CheckVersion()
    {
        if (string.IsNullOrEmpty(NewAppVsersion)) return;
        string running = AppVersion;
        if (!TryParseVersion(NewAppVsersion, out var server) || !TryParseVersion(running, out var local))
        {
            Debug.LogWarning("version texts cannot be compared: " + NewAppVsersion + " / " + running);
            return;
        }
        if (server.CompareTo(local) > 0)
        {
            string text = LanguageDataBase.GetLanguageString("Scripts", "ChckAppUpdateController_1");
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, SafeFormat(text), NewAppVsersion) + running);
            ShowInfo("程序版本有更新，最新版本: " + NewAppVsersion + "    当前版本：" + running, InfoColor.green, 12f);
        }
        else Debug.LogWarning("this app is at the latest version");
    }

    static string SafeFormat(string text) => text.Contains("{0}", StringComparison.Ordinal) ? text : text + "{0}";

    /// <summary>Missing parts count as 0; a part that is not a number makes the text incomparable.</summary>
    internal static bool TryParseVersion(string text, out (int, int, int) version)
    {
        version = default;
        string[] parts = text.Split('.');
        var n = new int[3];
        for (int i = 0; i < 3 && i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        version = (n[0], n[1], n[2]);
        return true;
    }

    /// <summary>Forgets the cached system scripts and scene, so the next launch fetches them again.</summary>
    public void ClearSystemCache()
    {
        foreach (string key in new[] { RuntimeKey, SceneKey, KindKey }) if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
        if (ProtectedPrefs.HasKey(CryptKey)) ProtectedPrefs.DeleteKey(CryptKey);
        SystemScriptTrust.Forget();
        Prefs.Save();
        ProtectedPrefs.Save();
    }

    void ShowProgress(bool show) => SetActive(progressbars, show);

    /// <summary>Shows a scene download or load on the progress bars, 0 to 1; null hides them.</summary>
    internal void ShowSceneProgress(float? value)
    {
        ShowProgress(value is not null);
        if (value is { } v) SetProgressSize(v);
    }

    static void SetActive(SceneObject[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (var o in objects) if (o != null) o.SetActive(active);
    }
}
