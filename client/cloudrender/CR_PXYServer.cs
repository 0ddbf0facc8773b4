/*
 * Links the SDK's data channel to the message handler and keeps the connect state in step with the
 * SDK's events. Subscribe comes first and Init second, as CloudRenderBase.Create calls them, so
 * the handler is in place before the channel starts. Incoming text and binary both end in OnText;
 * outgoing messages go through SendMsg to the manager that Init stored. FixedUpdate repeats the
 * app-start announcement until it is answered, and OnDestroy undoes the subscriptions.
 */
using System.Text;
using lark;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The channel over the cloud-render SDK's data channel: the SDK gets the host's task id (the last argument)
/// and starts the channel; messages travel as text both ways. The SDK raises its events on the main thread.
/// </summary>
public class CR_PXYServer : CloudRenderBase
{
    public string taskIdText = "";
    public string statusText = "";
    public string recText = "";
    public static event SocketMsgHandler? msgHandler;
    public static event SocketMsgHandler? LogHandler;

    /// <summary>
    /// This instance's entry in the static event, remembered so that it can be taken off again.
    /// </summary>
    SocketMsgHandler? manager;
    LarkManager? lark;

    public void Subscribe(SocketMsgHandler handler)
    {
        if (manager is not null) msgHandler -= manager;
        manager = handler;
        msgHandler += handler;
    }

    public override void Init()
    {
        LogHandler += Status;
        // Reuses an existing manager and adds one to this object only when there is none.
        lark = LarkManager.Instance ?? sceneObject.AddComponent<LarkManager>();
        string[] args = CommandLine();
        lark.TaskId = args.Length > 0 ? args[^1] : "";
        taskIdText = lark.TaskId;
        DataChannelNativeApi channel = lark.DataChannel;
        // The events are hooked up before StartConnect, so even one raised during that call finds
        // its handler.
        channel.onConnected += OnConnected;
        channel.onText += OnText;
        channel.onBinary += OnBinary;
        channel.onClose += OnClose;
        channel.onTaskStatus += OnTaskStatus;
        XRResult result = lark.StartConnect();
        // A failed start changes only the status text; connectState keeps its value.
        if (result != XRResult.XR_SUCCESS) statusText = "Start Failed. Result " + result;
    }

    void Status(string text) => statusText = text;

    public override void SendMsg(string msg)
    {
        base.SendMsg(msg);
        SendText(msg);
    }

    /// <summary>
    /// Before Init has run lark is null and the message is dropped without an error.
    /// </summary>
    public void SendText(string msg) => lark?.Send(msg);

    public void SendBinary(byte[] data) => lark?.Send(data);

    void OnConnected()
    {
        statusText = "连接成功";
        // Connected must be set first, or the forced announcement would be logged as a send
        // without a connection.
        connectState = ConnectState.Connected;
        SendAppStart(true);
    }

    void OnText(string msg)
    {
        // Leaves before the last character is read, which an empty text does not have.
        if (string.IsNullOrEmpty(msg)) return;
        if (msg[^1] == '\0') msg = msg[..^1];
        recText = msg + "\n";
        msgHandler?.Invoke(msg);
    }

    /// <summary>
    /// Bytes are decoded as UTF-8 and then share OnText's path, including the cut of one trailing
    /// NUL.
    /// </summary>
    void OnBinary(byte[] data) => OnText(Encoding.UTF8.GetString(data));

    void OnClose(CloseReason reason)
    {
        statusText = "通道已关闭 code " + reason;
        connectState = ConnectState.Close;
    }

    void OnTaskStatus(bool status, string taskId) => connectState = status ? ConnectState.Connected : ConnectState.Disconnected;

    protected override void FixedUpdate()
    {
        // Unforced, this only adds the step time until 0.5 s is reached: with steps of 0.02 s,
        // about every 25th call sends.
        SendAppStart(false);
        CloudRenderManager.Instance?.Send3DMicVol();
    }

    protected override void OnDestroy()
    {
        LogHandler -= Status;
        if (manager is not null) msgHandler -= manager;
        manager = null;
        // Without Init there is no manager and nothing was hooked to its channel.
        if (lark is null) return;
        DataChannelNativeApi channel = lark.DataChannel;
        channel.onConnected -= OnConnected;
        channel.onText -= OnText;
        channel.onBinary -= OnBinary;
        channel.onClose -= OnClose;
        channel.onTaskStatus -= OnTaskStatus;
    }

    protected override void OnGUI()
    {
        if (CloudRenderManager.Instance is not { IsDebug: true }) return;
        GUI.Label(new Rect(100f, 100f, 250f, 250f), "TaskId : " + LogRedaction.Apply(taskIdText));
        GUI.Label(new Rect(100f, 130f, 300f, 450f), "LogInfo : " + statusText);
        GUI.Label(new Rect(500f, 130f, 300f, 450f), "RecInfo : " + CloudRenderManager.ForDisplay(recText));
    }

    internal static void RaiseLog(string text) => LogHandler?.Invoke(text);
}
