using System.Text;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The websocket of the server-tools plug-in's demo: one instance, one link to the plug-in's loopback server.
/// The open runs off the calling thread (the frame loop never waits for it); events are raised on the
/// websocket's threads. Received texts and sends reach the log in their display form (a Login as id and length).
/// </summary>
public sealed class DDY_WebSocket
{
    static readonly object made = new();
    static DDY_WebSocket? instance;

    public static event SocketMsgHandler? LogHandler;
    public static event SocketMsgHandler? msgHandler;
    /// <summary>Nothing raises it.</summary>
    public static event Action<byte[]>? AudioHandler;

    RoomWebSocket? socket;

    public static DDY_WebSocket Instance
    {
        get
        {
            lock (made) return instance ??= new DDY_WebSocket();
        }
    }

    public bool IsOpen => socket?.IsOpen == true;

    /// <summary>Opens a link to <paramref name="url"/>, replacing any earlier one; the result comes as log lines.</summary>
    public Task Connect(string url)
    {
        try
        {
            socket?.Close();
            var link = new RoomWebSocket(url);
            link.OnOpen += () => Log("连接成功");
            link.OnMessage += (data, _) =>
            {
                string text = Encoding.UTF8.GetString(data);
                Log("收到" + CloudRenderManager.ForDisplay(text));
                msgHandler?.Invoke(text);
            };
            link.OnError += e => Log("连接错误" + e);
            link.OnClose += () => Log("连接关闭" + (WebSocketCloseCode)link.CloseCode);
            link.OnSendFailed += e => Log("发送失败" + e);
            socket = link;
            return Task.Run(() =>
            {
                try
                {
                    link.Connect();
                }
                catch (Exception e)
                {
                    Log("连接失败" + e.Message);
                }
            });
        }
        catch (Exception e)
        {
            Log("连接失败" + e.Message);
            return Task.CompletedTask;
        }
    }

    /// <summary>Sends the text's UTF-8 bytes as one binary frame, without waiting.</summary>
    public void Send(string text)
    {
        try
        {
            bool queued = socket?.Send(Encoding.UTF8.GetBytes(text)) == true;
            Log((queued ? "发送成功" : "发送失败") + CloudRenderManager.ForDisplay(text));
        }
        catch (Exception e)
        {
            Log("发送失败" + e.Message);
        }
    }

    public void Close()
    {
        try
        {
            socket?.Close();
        }
        catch (Exception e)
        {
            Log("连接关闭" + e.Message);
        }
    }

    static void Log(string line)
    {
        Debug.Log("DDY_WebSocket " + line);
        LogHandler?.Invoke(line);
    }

    internal static void RaiseAudio(byte[] data) => AudioHandler?.Invoke(data);
}
