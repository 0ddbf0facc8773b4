/*
 * Carries cloud-render messages between a local websocket and a handler held in a static event.
 * Start finds the port and opens the socket, whose callbacks set the connect state and the status
 * text that OnGUI draws. Incoming texts reach Received through the dispatch in Update and go on to
 * the handler; outgoing ones pass through SendMsg. A text that arrives before Subscribe is only
 * logged and kept for the label.
 */
using System.Globalization;
using System.Text;
using Cloud_Render;
using NorvexVR.Engine;

/// <summary>
/// The channel of a host whose agent serves a data channel on loopback at "/inner/data_channel", its port
/// given as "-DLCAPort=N". One websocket message is one channel message (UTF-8 text); received messages are
/// handed over on the main thread in the frame update, all that waited in one frame. No reconnection.
/// </summary>
public class CR_DLYServer : CloudRenderBase
{
    public const string PortSwitch = "-DLCAPort=";
    public const string ChannelPath = "/inner/data_channel";

    public string taskIdText = "";
    public string statusText = "";
    public bool onConenctedFlag;
    public QueuedWebSocket? websocket;
    public static event SocketMsgHandler? msgHandler;
    public float time;
    public int index;

    /// <summary>
    /// The handler this instance added to the static event, kept so that Subscribe and OnDestroy
    /// remove exactly that one.
    /// </summary>
    SocketMsgHandler? manager;

    /// <summary>Hands every received message to <paramref name="handler"/>.</summary>
    public void Subscribe(SocketMsgHandler handler)
    {
        // Removing the earlier handler first keeps a repeated Subscribe from delivering each
        // message twice.
        if (manager is not null) msgHandler -= manager;
        manager = handler;
        msgHandler += handler;
    }

    /// <summary>The port of the first "-DLCAPort=" argument; 0 when missing or unreadable.</summary>
    public static int GetPort() => GetPort(CommandLine());

    public static int GetPort(IEnumerable<string> args)
    {
        foreach (string arg in args)
        {
            if (!arg.StartsWith(PortSwitch, StringComparison.Ordinal)) continue;
            string[] pieces = arg.Split('=');
            // A second '=' makes the argument unreadable: "-DLCAPort=80=1" gives three pieces and
            // so 0, and later arguments are not tried.
            if (pieces.Length != 2) return 0;
            // NumberStyles.None takes digits only, so a sign or a space fails. 8080 is returned;
            // 70000 parses but exceeds 65535 and gives 0.
            return int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535 ? port : 0;
        }
        return 0;
    }

    protected override void Start() => Open();

    void Open()
    {
        int port = GetPort();
        // GetPort answers 0 for every unusable port; websocket then stays null, which the other
        // methods check for.
        if (port < 1)
        {
            Debug.LogError("DLCADataChannel parse port failed,port <= 0. please check enable data channel features from cms app settings.");
            return;
        }
        websocket = new QueuedWebSocket("ws://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + ChannelPath);
        // The handlers are attached before Connect so that no event of the connection can come
        // ahead of them.
        websocket.OnOpen += Opened;
        websocket.OnError += Failed;
        websocket.OnClose += Closed;
        websocket.OnMessage += Received;
        Debug.Log("DLCADataChannel beging connecting...");
        _ = websocket.Connect();
    }

    void Opened()
    {
        onConenctedFlag = true;
        statusText = "连接成功";
        // The state is set before the announcement, because the base SendMsg logs an error in any
        // state but Connected.
        connectState = ConnectState.Connected;
        SendAppStart(true);
    }

    void Failed(string e)
    {
        Debug.LogError("DolitDataChannel Error! " + e);
        onConenctedFlag = false;
        statusText = "通道报错 " + e;
        connectState = ConnectState.Disconnected;
    }

    void Closed(WebSocketCloseCode code)
    {
        Debug.Log("DolitDataChannel Connection closed!");
        onConenctedFlag = false;
        statusText = "通道已关闭 code " + CloseCodeName(code);
        connectState = ConnectState.Close;
    }

    /// <summary>The close code's name, or its number when it has none.</summary>
    public static string CloseCodeName(WebSocketCloseCode code) =>
        Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);

    void Received(byte[] data)
    {
        string text = Encoding.UTF8.GetString(data);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "DLCADataChannel Receive Text: {0}", CloudRenderManager.ForDisplay(text)));
        // An empty text has no last character, so the index below would throw.
        if (text.Length == 0) return;
        // Cuts one trailing NUL; a message of a lone NUL reaches the handler as an empty text.
        if (text[^1] == '\0') text = text[..^1];
        // Holds the latest message, not a task id, for the label in OnGUI.
        taskIdText = text + "\n";
        msgHandler?.Invoke(text);
    }

    public override void SendMsg(string msg)
    {
        // The base call only logs when not connected; the text goes to the socket either way.
        base.SendMsg(msg);
        AsyncSendText(msg);
    }

    public void AsyncSendText(string msg)
    {
        websocket?.SendText(msg);
        Debug.Log("DLCADataChannel send text: " + CloudRenderManager.ForDisplay(msg));
    }

    protected override void Update() => websocket?.DispatchMessageQueue();

    protected override void FixedUpdate() => CloudRenderManager.Instance?.Send3DMicVol();

    protected override void OnDestroy()
    {
        websocket?.Close();
        if (manager is not null) msgHandler -= manager;
        manager = null;
    }

    protected override void OnGUI()
    {
        if (CloudRenderManager.Instance is null) return;
        GUI.Label(new Rect(100f, 100f, 250f, 250f), "TaskId : " + CloudRenderManager.ForDisplay(taskIdText));
        GUI.Label(new Rect(100f, 130f, 300f, 450f), "LogInfo : " + statusText);
    }
}
