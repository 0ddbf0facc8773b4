using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using NorvexVR.Engine;

/// <summary>
/// Plain-text UDP endpoints for the scripts, driven by three dispatcher messages. Each endpoint is polled once
/// per frame on the main thread and answers whoever sent it the last datagram.
/// </summary>
public class UdpClientUtils : Behaviour
{
    const int MaxDatagram = 65536;

    /// <summary>Port used when a request names none or one below 1.</summary>
    public int defaultPort = 54321;

    /// <summary>Local address endpoints bind to, unless the opening request names another as its sender.</summary>
    public string bindAddress = "127.0.0.1";

    /// <summary>Peer addresses whose datagrams are taken; empty takes every peer.</summary>
    public List<string> allowedPeers = [];

    public Dictionary<int, UdpClientConnection> connections = new();

    public string StartUdpClientConnect = "StartUdpClientConnect";
    public string StopUdpClientConnect = "StopUdpClientConnect";
    public string ReceiveUdpClientMessage = "ReceiveUdpClientMessage";
    public string SendUdpMessageToServer = "SendUdpMessageToServer";

    readonly MessageHandler onStart, onStop, onSend;

    /// <summary>Where a received datagram goes (event name, [text, port]); the shell points it at the scripts.</summary>
    internal static Action<string, List<object>> ToScripts = (_, _) => { };

    /// <summary>One open endpoint.</summary>
    public class UdpClientConnection
    {
        public Socket client = null!;
        public EndPoint remoteEP = new IPEndPoint(IPAddress.Any, 0);
        public Coroutine? routine;
        public int port;
        internal readonly byte[] buffer = new byte[MaxDatagram];
    }

    public UdpClientUtils()
    {
        onStart = m => CreateUdpClient(m.Data is int p ? p : throw new ArgumentException("the port must be an integer"), m.Sender as string);
        onStop = m => DestroyUdpClient(m.Data is int p ? p : -1);
        onSend = m => SendUdpMessage(m.Sender is int p ? p : defaultPort, m.Data as string ?? "");
    }

    protected override void OnEnable()
    {
        MessageDispatcher.AddListener(StartUdpClientConnect, onStart);
        MessageDispatcher.AddListener(StopUdpClientConnect, onStop);
        MessageDispatcher.AddListener(SendUdpMessageToServer, onSend);
    }

    protected override void OnDisable()
    {
        MessageDispatcher.RemoveListener(StartUdpClientConnect, onStart);
        MessageDispatcher.RemoveListener(StopUdpClientConnect, onStop);
        MessageDispatcher.RemoveListener(SendUdpMessageToServer, onSend);
    }

    // Sockets are operating-system resources: they must not outlive the component.
    protected override void OnDestroy() => DestroyUdpClient(-1);

    /// <summary>Opens an endpoint on <paramref name="port"/> (below 1: the default port); an open port is left alone.</summary>
    public void CreateUdpClient(int port, string? address = null)
    {
        if (port < 1) port = defaultPort;
        if (connections.ContainsKey(port)) return;
        string text = string.IsNullOrEmpty(address) ? bindAddress : address;
        Socket? socket = BindSocket(text, port, out string error);
        if (socket is null)
        {
            Debug.LogError($"Create failed on port {port}: {error}");
            return;
        }
        var connection = new UdpClientConnection { client = socket, port = port };
        connections.Add(port, connection);
        connection.routine = StartCoroutine(ReceiveMessages(connection));
        Debug.Log($"Created UDP client on port: {port}");
    }

    /// <summary>
    /// The one way UDP sockets of the client are opened: an IPv4 datagram socket bound to <paramref name="address"/>
    /// (an IPv4 address text) and <paramref name="port"/> (0: any free port). Null with the reason when the
    /// address is no IPv4 address or the port cannot be had.
    /// </summary>
    public static Socket? BindSocket(string address, int port, out string error)
    {
        if (!IPAddress.TryParse(address, out IPAddress? ip) || ip.AddressFamily != AddressFamily.InterNetwork)
        {
            error = $"'{address}' is not an IPv4 address";
            return null;
        }
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(new IPEndPoint(ip, port));
        }
        catch (SocketException e)
        {
            socket.Dispose();
            error = e.Message;
            return null;
        }
        error = "";
        return socket;
    }

    IEnumerator ReceiveMessages(UdpClientConnection connection)
    {
        while (connections.TryGetValue(connection.port, out UdpClientConnection? open) && ReferenceEquals(open, connection))
        {
            if (connection.client.Available > 0) Take(connection);
            yield return null;
        }
    }

    void Take(UdpClientConnection connection)
    {
        EndPoint source = new IPEndPoint(IPAddress.Any, 0);
        int length = connection.client.ReceiveFrom(connection.buffer, ref source);
        // The allow-list is checked before the reply target moves, so an unlisted host cannot take it over.
        if (allowedPeers.Count > 0 && !allowedPeers.Contains(((IPEndPoint)source).Address.ToString()))
        {
            Debug.LogWarning($"UDP datagram on port {connection.port} from an unlisted peer dropped");
            return;
        }
        connection.remoteEP = source;
        string text = Encoding.UTF8.GetString(connection.buffer, 0, length);
        // Script traffic may be private: the log names the port and the length only.
        Debug.Log($"ReceiveMessages UDP client on port: {connection.port} length: {length}");
        ToScripts(ReceiveUdpClientMessage, [text, connection.port]);
    }

    /// <summary>Sends <paramref name="text"/> from the endpoint on <paramref name="port"/> to its last peer; a port without an endpoint is ignored.</summary>
    public void SendUdpMessage(int port, string text)
    {
        if (!connections.TryGetValue(port, out UdpClientConnection? connection)) return;
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        Debug.Log($"SendUdpMessage UDP client on port: {port} length: {bytes.Length}");
        // Before any peer has spoken there is nobody to answer; such a send is dropped unreported.
        if (connection.remoteEP is not IPEndPoint { Port: > 0 } remote) return;
        try
        {
            connection.client.SendToAsync(bytes, SocketFlags.None, remote)
                .ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Failures of a send are not reported to the scripts.
        }
    }

    /// <summary>Closes the endpoint on <paramref name="port"/>; below 1 closes every endpoint silently.</summary>
    public void DestroyUdpClient(int port)
    {
        if (port < 1)
        {
            foreach (UdpClientConnection c in connections.Values) Close(c);
            connections.Clear();
            return;
        }
        if (!connections.Remove(port, out UdpClientConnection? connection)) return;
        Close(connection);
        Debug.Log($"Closed UDP client on port: {port}");
    }

    void Close(UdpClientConnection connection)
    {
        if (connection.routine is not null) StopCoroutine(connection.routine);
        connection.client.Dispose();
    }
}
