/*
 * Links the message handler to the runtime agent through an ALiNativeApi component. Init hooks the
 * component's events and starts the agent; the events then arrive from that component's queue, one
 * per frame, on the main thread. Text is decoded from Base64 before it reaches msgHandler, and
 * SendMsg encodes on the way out. The agent's user events set connectState, and a login forces the
 * app-start announcement.
 */
using System.Text;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The channel over the runtime agent: each message's UTF-8 bytes travel as standard Base64 text both ways. A
/// received text that is no Base64 is logged and dropped; the channel stays up.
/// </summary>
public class CR_ALi : CloudRenderBase
{
    public string statusText = "";
    public string recText = "";
    public ALiNativeApi? DataChannel;
    /// <summary>
    /// Static, so a handler outlives this component unless it is removed; Subscribe and OnDestroy
    /// take care of that.
    /// </summary>
    public static event SocketMsgHandler? msgHandler;
    public static event SocketMsgHandler? LogHandler;

    SocketMsgHandler? manager;

    /// <summary>
    /// Keeps one handler per component: a second call replaces the first, so messages are not
    /// delivered twice.
    /// </summary>
    public void Subscribe(SocketMsgHandler handler)
    {
        if (manager is not null) msgHandler -= manager;
        manager = handler;
        msgHandler += handler;
    }

    public override void Init()
    {
        LogHandler += Status;
        DataChannel = GetComponent<ALiNativeApi>() ?? sceneObject.AddComponent<ALiNativeApi>();
        DataChannel.onText += OnText;
        DataChannel.onBinary += OnBinary;
        DataChannel.onUserState += OnUserState;
        if (!DataChannel.StartConnect())
        {
            // The component and its event hooks stay in place after a failed start.
            Debug.LogError("CR_ALi: the runtime agent did not start");
            statusText = "The runtime agent did not start";
        }
    }

    void Status(string text) => statusText = text;

    public override void SendMsg(string msg)
    {
        base.SendMsg(msg);
        SendText(msg);
    }

    /// <summary>The Base64 text of the message's UTF-8 bytes.</summary>
    public static string Encode(string msg) => Convert.ToBase64String(Encoding.UTF8.GetBytes(msg));

    /// <summary>
    /// Before Init there is no channel, and the message is dropped silently.
    /// </summary>
    public void SendText(string msg) => DataChannel?.Send(Encode(msg));

    public void SendBinary(byte[] data) { }

    void OnText(string msg)
    {
        if (string.IsNullOrEmpty(msg)) return;
        // A closing NUL is no Base64 character and would make the decoding throw.
        if (msg[^1] == '\0') msg = msg[..^1];
        string text;
        try
        {
            text = Encoding.UTF8.GetString(Convert.FromBase64String(msg));
        }
        catch (FormatException)
        {
            // Logs the length only, keeping the content out of the log.
            Debug.LogError($"CR_ALi: a received message ({msg.Length} characters) is no Base64; dropped");
            return;
        }
        recText = text + "\n";
        msgHandler?.Invoke(text);
    }

    void OnBinary(byte[] data)
    {
        // Binary data is read as plain UTF-8, without the Base64 step.
        string msg = Encoding.UTF8.GetString(data);
        if (msg.Length == 0) return;
        if (msg[^1] == '\0') msg = msg[..^1];
        recText = msg + "\n";
        msgHandler?.Invoke(msg);
    }

    void OnUserState(bool loggedIn)
    {
        if (loggedIn)
        {
            connectState = ConnectState.Connected;
            SendAppStart(true);
        }
        else connectState = ConnectState.Disconnected;
    }

    protected override void FixedUpdate()
    {
        SendAppStart(false);
        CloudRenderManager.Instance?.Send3DMicVol();
    }

    protected override void OnApplicationQuit() => DataChannel?.Stop();

    protected override void OnDestroy()
    {
        // The static event would otherwise keep the destroyed component reachable.
        LogHandler -= Status;
        if (manager is not null) msgHandler -= manager;
        manager = null;
    }

    protected override void OnGUI()
    {
        if (CloudRenderManager.Instance is not { IsDebug: true }) return;
        GUI.Label(new Rect(100f, 130f, 300f, 450f), "LogInfo : " + statusText);
        GUI.Label(new Rect(500f, 130f, 300f, 1000f), "RecInfo : " + CloudRenderManager.ForDisplay(recText));
    }

    internal static void RaiseLog(string text) => LogHandler?.Invoke(text);
}
