using Newtonsoft.Json;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

/// <summary>
/// The room websocket component: owns one websocket and the thread that keeps it connected, and hands every
/// binary room frame to <see cref="HandlerMsg"/>. Text from the server is never parsed.
/// </summary>
public class SocketIOComponent : Behaviour
{
    public string url = "ws://127.0.0.1";
    public bool autoConnect = true;
    /// <summary>Milliseconds the connect loop sleeps between checks while the websocket is connected.</summary>
    public int reconnectDelay = 5;
    public float ackExpirationTime = 1800f;
    public float pingInterval = 25f;
    public float pingTimeout = 60f;

    /// <summary>The frame handler: unscrambled payload and message id, called on the receive thread.</summary>
    public Action<byte[], int>? HandlerMsg;

    internal static readonly TimeSpan FirstBackoff = TimeSpan.FromMilliseconds(500);
    internal static readonly TimeSpan LastBackoff = TimeSpan.FromSeconds(5);

    private readonly object EndThreadLock = new();
    private readonly object handlersLock = new();
    private readonly ManualResetEventSlim wake = new(false);
    private volatile bool connected;
    private bool wsConnected;
    private Thread? socketThread;
    private RoomWebSocket? ws;
    private Dictionary<string, List<Action<SocketIOEvent>>> handlers = new();
    private List<(int Id, Action<string?> Callback, float Time)> ackList = new();
    private int packetId;
    private object eventQueueLock = new();
    private Queue<SocketIOEvent> eventQueue = new();
    private object ackQueueLock = new();
    private Queue<string> ackQueue = new();

    /// <summary>The websocket of this component, made by <see cref="IOReady"/>.</summary>
    public RoomWebSocket? socket => ws;

    /// <summary>Connection id; kept for scripts, never filled here.</summary>
    public string? sid { get; set; }

    /// <summary>Whether the connect loop is to run.</summary>
    public bool IsConnected => connected;

    /// <summary>How long one connect attempt may take (the platform socket's choice).</summary>
    public TimeSpan ConnectAttemptTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Prepares the component for <see cref="url"/> with its own handlers on the websocket.</summary>
    public void IOReady()
    {
        Prepare();
        RoomWebSocket socket = ws!;
        socket.OnOpen += () => EmitEvent("open");
        socket.OnError += reason => EmitEvent(new SocketIOEvent("error", JsonConvert.ToString(reason)));
        socket.OnClose += () => EmitEvent("close");
        socket.OnMessage += OnMessage;
    }

    /// <summary>Prepares the component without its own handlers; the caller subscribes to <see cref="socket"/>.</summary>
    public void IOReady_CR() => Prepare();

    /// <summary>Starts the connect loop (once per component).</summary>
    public void Connect()
    {
        lock (EndThreadLock)
            connected = true;
        if (socketThread != null || ws == null)
            return;
        Debug.Log("SocketIOComponent Connect");
        RoomWebSocket socket = ws;
        socketThread = new Thread(() => RunSocketThread(socket)) { IsBackground = true, Name = "SocketIOComponent connect" };
        socketThread.Start();
    }

    /// <summary>Sends the close texts "41" and "1" and ends the connect loop, which then closes the websocket.</summary>
    public void Close()
    {
        EmitClose("41");
        EmitClose("1");
        EndLoop();
    }

    public void On(string ev, Action<SocketIOEvent> callback)
    {
        lock (handlersLock)
        {
            if (!handlers.TryGetValue(ev, out List<Action<SocketIOEvent>>? list))
                handlers[ev] = list = new List<Action<SocketIOEvent>>();
            list.Add(callback);
        }
    }

    public void Off(string ev, Action<SocketIOEvent> callback)
    {
        lock (handlersLock)
        {
            if (!handlers.TryGetValue(ev, out List<Action<SocketIOEvent>>? list) || !list.Remove(callback))
                return;
            if (list.Count == 0)
                handlers.Remove(ev);
        }
    }

    /// <summary>
    /// Queues the bytes as one binary message when the websocket is open; otherwise drops them. Never waits for
    /// the network: the websocket's sender writes the queue.
    /// </summary>
    public void SendBuffer(byte[] data)
    {
        RoomWebSocket? socket = ws;
        if (socket == null || !socket.IsOpen)
            return;
        try
        {
            socket.Send(data);
        }
        catch (Exception ex)
        {
            Debug.LogError("SocketIOComponent Send Msg Error ex: " + ex.Message);
        }
    }

    public void Emit(string ev) => EmitMessage(-1, "[" + JsonConvert.ToString(ev) + "]");

    public void Emit(string ev, Action<string?> action) => EmitMessage(NextAck(action), "[" + JsonConvert.ToString(ev) + "]");

    public void Emit(string ev, string data) => EmitMessage(-1, "[" + JsonConvert.ToString(ev) + "," + data + "]");

    public void Emit(string ev, string data, Action<string?> action) =>
        EmitMessage(NextAck(action), "[" + JsonConvert.ToString(ev) + "," + data + "]");

    protected override void Start()
    {
        if (autoConnect)
            Connect();
    }

    protected override void Update()
    {
        if (!connected)
            return;
        lock (eventQueueLock)
        {
            while (eventQueue.Count > 0)
                EmitEvent(eventQueue.Dequeue());
        }
        lock (ackQueueLock)
            ackQueue.Clear();
        bool nowConnected = ws?.IsConnected == true;
        if (nowConnected != wsConnected)
        {
            wsConnected = nowConnected;
            EmitEvent(nowConnected ? "connect" : "disconnect");
        }
        if (ackList.Count > 0 && Time.realtimeSinceStartup - ackList[0].Time >= ackExpirationTime)
            ackList.RemoveAt(0);
    }

    protected override void OnDestroy()
    {
        if (socketThread == null)
            return;
        EndLoop();
        Debug.LogDebug("SocketIOComponent destroyed: " + sceneObject.name);
    }

    protected override void OnApplicationQuit() => Close();

    /// <summary>The pause after a failed connect attempt that followed a pause of <paramref name="previous"/>.</summary>
    internal static TimeSpan NextBackoff(TimeSpan previous) =>
        previous < FirstBackoff ? FirstBackoff : previous * 2 > LastBackoff ? LastBackoff : previous * 2;

    private void Prepare()
    {
        lock (handlersLock)
            handlers = new Dictionary<string, List<Action<SocketIOEvent>>>();
        ackList = new List<(int, Action<string?>, float)>();
        sid = null;
        packetId = 0;
        ws = new RoomWebSocket(url) { ConnectTimeout = ConnectAttemptTimeout };
        ws.OnSendFailed += reason => Debug.LogError("SocketIOComponent Send Msg Error ex: " + reason);
        ws.OnSendQueueFull += () => Debug.LogWarning("SocketIOComponent send queue full: frames are dropped until the server reads again");
        wsConnected = false;
        eventQueueLock = new object();
        eventQueue = new Queue<SocketIOEvent>();
        ackQueueLock = new object();
        ackQueue = new Queue<string>();
        lock (EndThreadLock)
            connected = false;
    }

    private void EndLoop()
    {
        lock (EndThreadLock)
            connected = false;
        wake.Set();
    }

    private void RunSocketThread(RoomWebSocket socket)
    {
        TimeSpan backoff = TimeSpan.Zero;
        while (connected)
        {
            if (socket.IsConnected)
            {
                wake.Wait(reconnectDelay);
                continue;
            }
            if (socket.Connect())
            {
                backoff = TimeSpan.Zero;
                continue;
            }
            // A refused or black-holed server is retried, but not in a tight loop.
            backoff = NextBackoff(backoff);
            wake.Wait(backoff);
        }
        socket.Close();
    }

    private void OnMessage(byte[] data, bool binary)
    {
        if (!binary || !RoomFrame.IsRoomFrame(data))
            return;
        lock (eventQueueLock)
            RoomFrame.Receive(data, HandlerMsg);
    }

    private void EmitEvent(string name) => EmitEvent(new SocketIOEvent(name));

    private void EmitEvent(SocketIOEvent ev)
    {
        Action<SocketIOEvent>[] callbacks;
        lock (handlersLock)
        {
            if (!handlers.TryGetValue(ev.name, out List<Action<SocketIOEvent>>? list))
                return;
            callbacks = list.ToArray();
        }
        foreach (Action<SocketIOEvent> callback in callbacks)
        {
            try
            {
                callback(ev);
            }
            catch (Exception)
            {
                // One failing listener must not keep the event from the others.
            }
        }
    }

    private int NextAck(Action<string?> action)
    {
        int id = ++packetId;
        ackList.Add((id, action, Time.realtimeSinceStartup));
        return id;
    }

    private void EmitMessage(int id, string json) => SendPacket("42" + (id >= 0 ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + json);

    private void EmitClose(string packet) => SendPacket(packet);

    private void SendPacket(string text)
    {
        try
        {
            ws?.SendText(text);
        }
        catch (Exception)
        {
            // Packets of the socket.io layer are best effort.
        }
    }
}
