using System.Text;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The process-wide websocket link to a loopback agent: one socket component ("CR_SocketIO", kept across scene
/// loads) used only for its websocket and its keeper thread, which opens the link, checks the server's handshake
/// and reopens it after a loss with growing pauses. Text and binary frames are both read as UTF-8 messages; sends
/// go out as one binary frame each. Every event is raised on the websocket's threads.
/// </summary>
public sealed class WebSocketClient
{
    static WebSocketClient? instacne;
    static readonly object made = new();

    /// <summary>Readable lines: received texts (a Login as its id and length only) and failures.</summary>
    public static event SocketMsgHandler? LogHandler;
    public static event SocketMsgHandler? ErrorHandler;
    public static event SocketMsgHandler? CloseHandler;
    /// <summary>Every received message, unchanged, in arrival order.</summary>
    public static event SocketMsgHandler? msgHandler;
    public static event Action? OpenHandler;
    /// <summary>Nothing raises it.</summary>
    public static event Action<byte[]>? AudioHandler;

    public SceneObject? socketObj;
    public SocketIOComponent? socket;

    public static WebSocketClient Instance
    {
        get
        {
            lock (made) return instacne ??= new WebSocketClient();
        }
    }

    /// <summary>Whether the link is open for sending.</summary>
    public bool IsConnected => socket?.socket?.IsOpen == true;

    /// <summary>Prepares the link for <paramref name="addr"/> and hands its opening to the keeper thread.</summary>
    public void Connect(string addr)
    {
        try
        {
            if (EngineObject.IsAlive(socketObj)) Close();
            socketObj = new SceneObject("CR_SocketIO");
            EngineObject.KeepAcrossSceneLoads(socketObj);
            socket = socketObj.AddComponent<SocketIOComponent>();
            socket.autoConnect = false;
            socket.url = addr;
            socket.IOReady_CR();
            RoomWebSocket ws = socket.socket!;
            ws.OnOpen += () => OpenHandler?.Invoke();
            ws.OnMessage += (data, _) => Received(Encoding.UTF8.GetString(data));
            ws.OnError += reason => ErrorHandler?.Invoke("连接错误" + reason);
            ws.OnClose += () => CloseHandler?.Invoke("连接关闭");
            socket.Connect();
        }
        catch (Exception e)
        {
            LogHandler?.Invoke("连接失败 Exception" + e.Message);
        }
    }

    static void Received(string text)
    {
        LogHandler?.Invoke("收到" + CloudRenderManager.ForDisplay(text));
        msgHandler?.Invoke(text);
    }

    /// <summary>The UTF-8 bytes of <paramref name="msg"/> as one binary frame; dropped while the link is not open.</summary>
    public void Send(string msg)
    {
        try
        {
            socket?.SendBuffer(Encoding.UTF8.GetBytes(msg));
        }
        catch (Exception e)
        {
            LogHandler?.Invoke("发送失败 Exception" + e.Message);
        }
    }

    /// <summary>Sends the texts "41" and "1" and ends the keeper, which then closes the websocket.</summary>
    public void Close()
    {
        try
        {
            if (EngineObject.IsAlive(socket)) socket!.Close();
            if (EngineObject.IsAlive(socketObj)) EngineObject.Destroy(socketObj);
        }
        catch (Exception e)
        {
            LogHandler?.Invoke("连接关闭 Exception" + e.Message);
        }
        socket = null;
        socketObj = null;
    }

    internal static void RaiseAudio(byte[] data) => AudioHandler?.Invoke(data);
}
