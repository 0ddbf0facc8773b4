using NorvexVR.Client.Room;

namespace Cloud_Render;

/// <summary>Close codes of a websocket (RFC 6455) as the data channel names them.</summary>
public enum WebSocketCloseCode
{
    NotSet = 0,
    Normal = 1000,
    Away = 1001,
    ProtocolError = 1002,
    UnsupportedData = 1003,
    Undefined = 1004,
    NoStatus = 1005,
    Abnormal = 1006,
    InvalidData = 1007,
    PolicyViolation = 1008,
    TooBig = 1009,
    MandatoryExtension = 1010,
    ServerError = 1011,
    TlsHandshakeFailure = 1015,
}

/// <summary>
/// A websocket whose events wait in one queue until <see cref="DispatchMessageQueue"/> raises them, in arrival
/// order, on the calling thread: open, messages (as bytes), errors and the close with its code. One connect, no
/// reconnection; the socket underneath is <see cref="RoomWebSocket"/>.
/// </summary>
public sealed class QueuedWebSocket
{
    readonly RoomWebSocket socket;
    readonly object gate = new();
    readonly Queue<Action> waiting = new();

    public QueuedWebSocket(string url)
    {
        socket = new RoomWebSocket(url);
        socket.OnOpen += () => Queue(() => OnOpen?.Invoke());
        socket.OnMessage += (data, _) => Queue(() => OnMessage?.Invoke(data));
        socket.OnError += reason => Queue(() => OnError?.Invoke(reason));
        socket.OnClose += () =>
        {
            var code = (WebSocketCloseCode)socket.CloseCode;
            Queue(() => OnClose?.Invoke(code));
        };
    }

    public string Url => socket.Url;

    public event Action? OnOpen;
    public event Action<byte[]>? OnMessage;
    public event Action<string>? OnError;
    public event Action<WebSocketCloseCode>? OnClose;

    /// <summary>Whether the socket is open for sending.</summary>
    public bool IsOpen => socket.IsOpen;

    /// <summary>Events waiting for the next dispatch.</summary>
    public int Waiting
    {
        get { lock (gate) return waiting.Count; }
    }

    /// <summary>One connect attempt off the calling thread; its open or error waits for the next dispatch.</summary>
    public Task Connect() => Task.Run(() => socket.Connect());

    /// <summary>Queues one text frame; false when the socket is not open.</summary>
    public bool SendText(string text) => socket.SendText(text);

    public void Close() => socket.Close();

    /// <summary>Raises every event received since the last call, in order, on this thread.</summary>
    public void DispatchMessageQueue()
    {
        Action[] ready;
        lock (gate)
        {
            if (waiting.Count == 0) return;
            ready = waiting.ToArray();
            waiting.Clear();
        }
        foreach (Action raise in ready) raise();
    }

    void Queue(Action raise)
    {
        lock (gate) waiting.Enqueue(raise);
    }
}
