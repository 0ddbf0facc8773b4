using System.Globalization;
using Cloud_Render;
using NorvexVR.Engine;

/// <summary>
/// The channel of a host whose agent serves a websocket on loopback and passes its port as the last argument:
/// the link is <see cref="WebSocketClient"/>. An open (also a reopen by the keeper) marks the channel connected
/// and forces the app-start announcement on the next main-thread frame.
/// </summary>
public class CR_3DCatClient : CloudRenderBase
{
    public string ServerPort = "";
    public string ServerUrl = "";

    readonly object texts = new();
    string showText = "", showTextError = "", showTextClose = "";
    int announce;
    bool subscribed;
    SocketMsgHandler? manager;

    public string ShowText { get { lock (texts) return showText; } }
    public string ShowTextError { get { lock (texts) return showTextError; } }
    public string ShowTextClose { get { lock (texts) return showTextClose; } }

    /// <summary>Hands every received message to <paramref name="handler"/> (on the link's thread).</summary>
    public void Subscribe(SocketMsgHandler handler)
    {
        if (manager is not null) WebSocketClient.msgHandler -= manager;
        manager = handler;
        WebSocketClient.msgHandler += handler;
    }

    public override void Init()
    {
        base.Init();
        GetCommand();
    }

    /// <summary>Subscribes to the link's events and connects to the port of the last argument.</summary>
    public void GetCommand()
    {
        if (!subscribed)
        {
            WebSocketClient.OpenHandler += OnOpen;
            WebSocketClient.LogHandler += OnLog;
            WebSocketClient.ErrorHandler += OnError;
            WebSocketClient.CloseHandler += OnClose;
            subscribed = true;
        }
        string[] args = CommandLine();
        ServerPort = args.Length > 0 ? args[^1] : "";
        if (!int.TryParse(ServerPort, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            Debug.LogError("CR_3DCatClient: the last argument '" + LogRedaction.Apply(ServerPort) + "' is no port; no link is opened");
            return;
        }
        ServerUrl = "ws://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/";
        Connect(ServerUrl);
    }

    public void Connect(string url) => WebSocketClient.Instance.Connect(url);

    public void DisConnect() => WebSocketClient.Instance.Close();

    public override void SendMsg(string msg)
    {
        base.SendMsg(msg);
        Send(msg);
    }

    public void Send(string msg) => WebSocketClient.Instance.Send(msg);

    void OnOpen()
    {
        connectState = ConnectState.Connected;
        // the keeper thread opens the link: the announcement waits for the main thread
        Interlocked.Exchange(ref announce, 1);
    }

    void OnLog(string text)
    {
        lock (texts) showText = text + "\n";
    }

    void OnError(string text)
    {
        lock (texts) showTextError = text + "\n";
        connectState = ConnectState.Disconnected;
    }

    void OnClose(string text)
    {
        lock (texts) showTextClose = text + "\n";
        connectState = ConnectState.Disconnected;
    }

    protected override void Update()
    {
        if (Interlocked.Exchange(ref announce, 0) == 1) SendAppStart(true);
    }

    protected override void FixedUpdate()
    {
        SendAppStart(false);
        CloudRenderManager.Instance?.Send3DMicVol();
    }

    protected override void OnDestroy()
    {
        DisConnect();
        if (manager is not null) WebSocketClient.msgHandler -= manager;
        manager = null;
        if (!subscribed) return;
        WebSocketClient.OpenHandler -= OnOpen;
        WebSocketClient.LogHandler -= OnLog;
        WebSocketClient.ErrorHandler -= OnError;
        WebSocketClient.CloseHandler -= OnClose;
        subscribed = false;
    }

    protected override void OnGUI()
    {
        if (CloudRenderManager.Instance is not { IsDebug: true }) return;
        GUI.Label(new Rect(100f, 50f, 200f, 200f), "ServerPort : " + LogRedaction.Apply(ServerPort));
        GUI.Label(new Rect(100f, 100f, 250f, 250f), "ServerUrl : " + ServerUrl);
        GUI.Label(new Rect(100f, 130f, 300f, 450f), "LogInfo : " + ShowText);
        GUI.Label(new Rect(400f, 130f, 300f, 450f), "LogErrorInfo : " + ShowTextError);
        GUI.Label(new Rect(700f, 130f, 300f, 450f), "LogCloseInfo : " + ShowTextClose);
    }
}
