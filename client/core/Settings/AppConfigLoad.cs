using System.Collections;
using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>
/// The configuration loader of the first scene: reads "/SDKLoginConfig.json" and "/Config/APPConfig.json"
/// from the read-only data folder into class-wide fields for the whole run, then opens "SceneStart".
/// </summary>
public class AppConfigLoad : Behaviour
{
    public static AppConfigLoad? instance;
    public static APPConfigs aPPConfigs = new();
    /// <summary>The raw text of "/SDKLoginConfig.json", for the system scripts.</summary>
    public static string sdkConfig = "";

    internal const string NextScene = "SceneStart";
    // The shipped files are a few hundred bytes; anything far larger is not a configuration.
    const int MaxConfigBytes = 1 << 20;

    bool loadStarted;

    protected override void Awake() => instance = this;

    static bool ReadsOverHttp => Application.platform == RuntimePlatform.Android;

    /// <summary>Starts the configuration load; it runs once per launch.</summary>
    public void LoadSdkLoginConfig()
    {
        if (loadStarted) return;
        loadStarted = true;
        string path = Application.readOnlyDataPath + "/SDKLoginConfig.json";
        Debug.Log("LoadSdkLoginConfig filepath: " + path);
        Read(path, text =>
        {
            LogSize(text);
            if (!string.IsNullOrEmpty(text)) sdkConfig = text;
            LoadAppConfigs();
        });
    }

    /// <summary>Second step of the load: reads the build configuration, then opens "SceneStart".</summary>
    public void LoadAppConfigs()
    {
        string path = Application.readOnlyDataPath + "/Config/APPConfig.json";
        if (!ReadsOverHttp) Debug.Log("LoadSdkLoginConfig filepath: " + path);
        Read(path, text =>
        {
            LogSize(text);
            if (!string.IsNullOrEmpty(text))
            {
                APPConfigs? config = AppConfigReader.Parse(text);
                if (config is null) Debug.LogError("LoadLoginConfig Error " + path);
                else
                {
                    aPPConfigs = config;
                    Microphone.Configure(config.MicrophoneSource);
                    WebCamTexture.Configure(config.CameraSource);
                }
            }
            Scenes.LoadSceneAsync(NextScene);
        });
    }

    void Read(string path, Action<string> callback)
    {
        if (ReadsOverHttp) StartCoroutine(OnLoadLoginConfigWebRequest(path, callback));
        else OnLoadLoginConfig(path, callback);
    }

    // The contents may carry login settings: only their size is logged.
    static void LogSize(string text) =>
        Debug.Log("LoadSdkLoginConfig data: " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");

    /// <summary>Reads the file and hands its text, or the empty text when it cannot be read, to <paramref name="callback"/>.</summary>
    public void OnLoadLoginConfig(string filepath, Action<string> callback)
    {
        string text = ReadLocal(filepath);
        if (text.Length == 0) Debug.LogError("LoadLoginConfig Error " + filepath);
        callback(text);
    }

    /// <summary>
    /// Fetches the path with an HTTP GET through <see cref="WebRequest"/> (where the read-only folder lies
    /// inside the application package) and hands the body, or the empty text on failure, to
    /// <paramref name="callback"/> in a later frame. A plain file path is read in the next frame.
    /// </summary>
    public IEnumerator OnLoadLoginConfigWebRequest(string filepath, Action<string> callback)
    {
        string text;
        if (Uri.TryCreate(filepath, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            string? body = null;
            bool answered = false;
            WebRequest.GetTxt(filepath, null, response =>
            {
                // the response is cleared after this call: the body is taken now
                if (response.IsDone && response.Error is null) body = response.txt;
                answered = true;
            });
            while (!answered) yield return null;
            text = body is { Length: <= MaxConfigBytes } ? body : "";
        }
        else
        {
            yield return null;
            text = ReadLocal(filepath);
        }
        if (text.Length == 0) Debug.LogError("LoadLoginConfig Error " + filepath);
        callback(text);
    }

    static string ReadLocal(string filepath)
    {
        try
        {
            var info = new FileInfo(filepath);
            return info.Exists && info.Length <= MaxConfigBytes ? File.ReadAllText(filepath) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "";
        }
    }
}
