using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The UDP channel to the host's agent: one datagram is one message (UTF-8 JSON, no terminator) both ways. The
/// socket binds 127.0.0.1 (the agent runs on the host) unless configured otherwise, and only one peer is
/// heard: the configured one, or else the first that speaks; datagrams of any other sender are dropped and
/// logged. A receive thread fills the inbox; each fixed step hands one message to the manager and runs the
/// members' volume report. A receive
/// error marks the channel disconnected and listening resumes on a new socket a second later.
/// </summary>
public class UdpServer : CloudRenderBase
{
    public const int DefaultPort = 10001;
    /// <summary>Larger than any UDP payload over IPv4 (65,507 bytes), so a datagram is never cut short.</summary>
    public const int BufferSize = 64 * 1024;
    public const float RebindSeconds = 1f;

    /// <summary>Address the next provider binds to; set from the command line before the manager is made.</summary>
    public static string ConfiguredAddress = "127.0.0.1";
    /// <summary>Port the next provider binds to (0: any free port).</summary>
    public static int ConfiguredPort = DefaultPort;
    /// <summary>The one peer heard ("ADDRESS" or "ADDRESS:PORT"); empty: the first sender.</summary>
    public static string ConfiguredPeer = "";

    public Socket? socket;
    public IPEndPoint ipEnd = new(IPAddress.Any, DefaultPort);
    public string SendStr = "";
    public string recvStr = "";
    public string logStr = "";
    public string errorStr = "";
    public readonly byte[] recvData = new byte[BufferSize];
    public byte[] sendData = [];
    public int recvLen;
    public Thread? connectThread;
    public bool bConnectThreadEnd;
    public readonly object ConnectThreadEndLock = new();
    public bool bReConnectThread;
    public readonly object ReConnectThreadLock = new();
    /// <summary>Received messages not yet handed over.</summary>
    public readonly CloudRenderInbox MsgQueue = new("UdpServer");

    public string bindAddress = ConfiguredAddress;
    public int port = ConfiguredPort;

    readonly object peerLock = new();
    IPEndPoint? peer;
    IPAddress? allowedAddress;
    int allowedPort;
    long foreignDropped;
    Coroutine? rebind;

    /// <summary>Each received message, on the main thread inside a fixed step.</summary>
    public event SocketMsgHandler? MsgReceiveAc;

    /// <summary>The peer every reply goes to; none before one has spoken.</summary>
    public IPEndPoint? clientEnd
    {
        get { lock (peerLock) return peer; }
    }

    /// <summary>The local endpoint of the open socket, or none.</summary>
    public IPEndPoint? LocalEndPoint
    {
        get
        {
            try { return socket?.LocalEndPoint as IPEndPoint; }
            catch (ObjectDisposedException) { return null; }
        }
    }

    public override void Init()
    {
        base.Init();
        ReadPeerSetting(ConfiguredPeer);
        InitSocket();
    }

    void ReadPeerSetting(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        if (IPEndPoint.TryParse(text.Trim(), out IPEndPoint? end) && end.AddressFamily == AddressFamily.InterNetwork)
        {
            allowedAddress = end.Address;
            allowedPort = end.Port;
        }
        else Debug.LogError("UdpServer: the configured peer '" + text + "' is no IPv4 address; the first sender is heard");
    }

    public override void SendMsg(string msg)
    {
        base.SendMsg(msg);
        SocketSend(msg);
    }

    public override void OnAppStart()
    {
        base.OnAppStart();
        CloudRenderHostArguments.Apply(Application.GetCommandLineArgs(), this);
    }

    /// <summary>Opens the socket on the configured address and port and starts the receive thread.</summary>
    public void InitSocket()
    {
        SocketQuit(keepState: true);
        lock (ConnectThreadEndLock) bConnectThreadEnd = false;
        Socket? opened = UdpClientUtils.BindSocket(bindAddress, port, out string error);
        if (opened is null)
        {
            Fail("InitSocket: " + error, infoLine: true);
            return;
        }
        socket = opened;
        ipEnd = (IPEndPoint)opened.LocalEndPoint!;
        // a rebind after an error takes the same port again
        port = ipEnd.Port;
        connectThread = new Thread(() => SocketReceive(opened)) { IsBackground = true, Name = "Cloud render UDP receive" };
        connectThread.Start();
    }

    void SocketReceive(Socket own)
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            lock (ConnectThreadEndLock)
                if (bConnectThreadEnd) return;
            int length;
            try
            {
                length = own.ReceiveFrom(recvData, ref from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                lock (ConnectThreadEndLock)
                    if (bConnectThreadEnd || !ReferenceEquals(own, socket)) return;
                errorStr = "SocketReceive: " + e.Message;
                connectState = ConnectState.Disconnected;
                lock (ReConnectThreadLock) bReConnectThread = true;
                return;
            }
            recvLen = length;
            if (length <= 0) continue;
            var sender = (IPEndPoint)from;
            if (!Hear(sender)) continue;
            connectState = ConnectState.Connected;
            recvStr = Encoding.UTF8.GetString(recvData, 0, length);
            MsgQueue.Enqueue(recvStr);
        }
    }

    // The configured peer, or else the first sender, is the only one heard; the check comes before the
    // reply address moves, so another local process cannot take the channel over.
    bool Hear(IPEndPoint sender)
    {
        lock (peerLock)
        {
            if (allowedAddress is not null)
            {
                if (!sender.Address.Equals(allowedAddress) || (allowedPort != 0 && sender.Port != allowedPort)) return Drop(sender);
                peer = new IPEndPoint(sender.Address, sender.Port);
                return true;
            }
            if (peer is null)
            {
                peer = new IPEndPoint(sender.Address, sender.Port);
                Debug.Log("UdpServer: viewer channel peer " + peer);
                return true;
            }
            return peer.Equals(sender) || Drop(sender);
        }
    }

    bool Drop(IPEndPoint sender)
    {
        long n = Interlocked.Increment(ref foreignDropped);
        if (n <= 10 || n % 1000 == 0) Debug.LogWarning($"UdpServer: datagram from {sender} dropped: not the viewer's peer ({n} in all)");
        return false;
    }

    /// <summary>Datagrams dropped because they came from another sender.</summary>
    public long ForeignDropped => Interlocked.Read(ref foreignDropped);

    protected override void FixedUpdate()
    {
        MsgQueue.HandleOne(HandOver);
        // the viewer shows the members' volumes on this channel too
        CloudRenderManager.Instance?.Send3DMicVol();
        bool again;
        lock (ReConnectThreadLock)
        {
            again = bReConnectThread;
            bReConnectThread = false;
        }
        if (again && rebind is null) rebind = StartCoroutine(DoLoadInitSocket());
    }

    void HandOver(string text)
    {
        logStr = text;
        MsgReceiveAc?.Invoke(text);
    }

    /// <summary>Waits a second, then listens again on a new socket.</summary>
    public IEnumerator DoLoadInitSocket()
    {
        yield return new WaitForSeconds(RebindSeconds);
        rebind = null;
        Debug.Log("UdpServer: listening again after a receive error");
        InitSocket();
    }

    /// <summary>Sends one datagram to the peer.</summary>
    public void SocketSend(string sendStr)
    {
        SendStr = sendStr;
        sendData = Encoding.UTF8.GetBytes(sendStr);
        IPEndPoint? to = clientEnd;
        Socket? own = socket;
        if (to is null || own is null)
        {
            Fail("SocketSend: " + (own is null ? "the socket is not open" : "no viewer has spoken yet"), infoLine: true);
            return;
        }
        try
        {
            own.SendTo(sendData, SocketFlags.None, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Fail("SocketSend: " + e.Message, infoLine: true);
        }
    }

    void Fail(string text, bool infoLine)
    {
        errorStr = text;
        Debug.LogWarning(text);
        if (infoLine) InfoController.Show(text, InfoColor.red, 5f);
    }

    /// <summary>Ends the receive thread and closes the socket.</summary>
    public void SocketQuit() => SocketQuit(keepState: false);

    void SocketQuit(bool keepState)
    {
        Socket? old = socket;
        if (old is null) return;
        lock (ConnectThreadEndLock) bConnectThreadEnd = true;
        socket = null;
        // closing releases a receive that is blocked
        old.Dispose();
        connectThread?.Join(2000);
        connectThread = null;
        if (!keepState) connectState = ConnectState.Close;
    }

    protected override void OnApplicationQuit() => SocketQuit();

    protected override void OnDestroy() => SocketQuit();

    protected override void OnGUI()
    {
        if (CloudRenderManager.Instance is not { IsDebug: true }) return;
        GUI.Label(new Rect(100f, 130f, 300f, 450f), "SendInfo : " + LogRedaction.Apply(SendStr));
        GUI.Label(new Rect(500f, 130f, 300f, 450f), "RecInfo : " + CloudRenderManager.ForDisplay(logStr));
        GUI.Label(new Rect(900f, 130f, 300f, 850f), "ExceptionInfo : " + errorStr);
    }
}
