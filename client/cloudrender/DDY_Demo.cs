using NorvexVR.Engine;
using NorvexVR.Platform.Android;

namespace Cloud_Render;

/// <summary>
/// Demo of the server-tools plug-in (in no shipped scene): starts the plug-in with its key from the local
/// configuration (APPConfig "DDYPluginKey", 16 lowercase hexadecimal characters, empty by default, never
/// logged), links <see cref="DDY_WebSocket"/> to the plug-in's loopback server and shows the last log line.
/// Without a valid key the plug-in is not started.
/// </summary>
public class DDY_Demo : Behaviour
{
    public const string PluginClassName = "com.yun.yunservertools.YunServerTools";

    /// <summary>The plug-in object's class once made; none before.</summary>
    public static string? pluginClass;

    public int ServerPort = 20041;
    public string ServerUrl = "";

    readonly object shown = new();
    string showText = "";

    public string ShowText
    {
        get { lock (shown) return showText; }
    }

    /// <summary>Whether <paramref name="key"/> is 16 lowercase hexadecimal characters.</summary>
    public static bool IsPluginKey(string? key) => key is { Length: 16 } && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    protected override void Start()
    {
        string key = AppConfigLoad.aPPConfigs.DDYPluginKey;
        if (IsPluginKey(key))
        {
            LogRedaction.AddSecret(key);
            pluginClass = PluginClassName;
            AndroidHost.Current.CallStatic(pluginClass, "Init", key);
        }
        else Debug.LogError("DDY_Demo: no plug-in key (DDYPluginKey: 16 lowercase hexadecimal characters) in the configuration; the plug-in is not started");
        DDY_WebSocket.LogHandler += Show;
        ServerUrl = "ws://127.0.0.1:" + ServerPort + "/";
        _ = DDY_WebSocket.Instance.Connect(ServerUrl);
    }

    void Show(string line)
    {
        lock (shown) showText = line + "\n";
    }

    public void Send(string text) => DDY_WebSocket.Instance.Send(text);

    public void TestCallBack(string text) => Debug.Log("DDY_Demo callback: " + text);

    protected override void OnDestroy()
    {
        DDY_WebSocket.Instance.Close();
        if (pluginClass is not null) AndroidHost.Current.CallStatic(pluginClass, "StopServer", "");
        DDY_WebSocket.LogHandler -= Show;
    }

    protected override void OnGUI() => GUI.Label(new Rect(100f, 130f, 300f, 450f), "showText : " + ShowText);
}
