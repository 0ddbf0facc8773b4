using System.Net.WebSockets;

namespace NorvexVR.Client.Room;

/// <summary>
/// A reconnectable websocket over <see cref="ClientWebSocket"/>: each <see cref="Connect"/> is one attempt on a
/// new socket (a socket connects only once), bounded by <see cref="ConnectTimeout"/>. Messages are reassembled
/// from their fragments, bounded by <see cref="MaxMessageBytes"/>. Every send, binary or text, is serialised,
/// since a socket allows only one outstanding send.
/// </summary>
public sealed class RoomWebSocket : IDisposable
{
    /// <summary>Largest message kept; a bigger one is dropped whole and reported through <see cref="OnError"/>.</summary>
    public const int MaxMessageBytes = 4 * 1024 * 1024 + RoomFrame.HeaderSize;

    private const string ReceiveThreadName = "RoomWebSocket receive";

    private readonly object sendLock = new();
    private ClientWebSocket? socket;
    private ManualResetEventSlim receiveEnded = new(true);
    private CancellationTokenSource life = new();

    public RoomWebSocket(string url) => Url = url;

    public string Url { get; }

    /// <summary>How long one connect attempt may take before it counts as failed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Raised on the thread that called <see cref="Connect"/>, inside that call.</summary>
    public event Action? OnOpen;

    /// <summary>Raised on the receive thread with the message's bytes and whether it was binary.</summary>
    public event Action<byte[], bool>? OnMessage;

    /// <summary>Raised with a short reason: a failed attempt, a receive fault, an oversized message.</summary>
    public event Action<string>? OnError;

    /// <summary>Raised once per opened socket when it is no longer usable.</summary>
    public event Action? OnClose;

    /// <summary>Open or closing: the socket of the last attempt has not finished.</summary>
    public bool IsConnected => socket?.State is WebSocketState.Open or WebSocketState.CloseSent or WebSocketState.CloseReceived;

    /// <summary>Open for sending.</summary>
    public bool IsOpen => socket?.State == WebSocketState.Open;

    /// <summary>One connect attempt on a new socket; blocks until it is open or has failed. Returns whether it opened.</summary>
    public bool Connect()
    {
        var attempt = new ClientWebSocket();
        attempt.Options.KeepAliveInterval = TimeSpan.Zero;
        CancellationToken token;
        lock (sendLock)
        {
            if (life.IsCancellationRequested)
                life = new CancellationTokenSource();
            token = life.Token;
            ClientWebSocket? old = socket;
            socket = attempt;
            old?.Dispose();
        }
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
            timeout.CancelAfter(ConnectTimeout);
            attempt.ConnectAsync(new Uri(Url), timeout.Token).GetAwaiter().GetResult();
        }
        catch (Exception failure)
        {
            OnError?.Invoke(failure.Message);
            return false;
        }
        var ended = new ManualResetEventSlim(false);
        receiveEnded = ended;
        OnOpen?.Invoke();
        var receiving = new Thread(() => ReceiveLoop(attempt, token, ended)) { IsBackground = true, Name = ReceiveThreadName };
        receiving.Start();
        return true;
    }

    /// <summary>Sends one binary message; false when the socket is not open or the send failed.</summary>
    public bool Send(byte[] data) => SendCore(data, WebSocketMessageType.Binary);

    /// <summary>Sends one text message; false when the socket is not open or the send failed.</summary>
    public bool SendText(string text) => SendCore(System.Text.Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    /// <summary>Closes the current socket (politely when it is open) and ends its receive thread.</summary>
    public void Close()
    {
        ClientWebSocket? current;
        bool closing = false;
        lock (sendLock)
        {
            current = socket;
            if (current?.State == WebSocketState.Open)
            {
                try
                {
                    using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                    current.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", bounded.Token).GetAwaiter().GetResult();
                    closing = true;
                }
                catch (Exception)
                {
                    // The peer may already be gone; the abort below ends the socket either way.
                }
            }
        }
        // Aborting at once would reset the connection, and a reset can discard what the peer has not read yet
        // (the last texts sent before closing): give the peer a moment to answer the close.
        if (closing && Thread.CurrentThread.Name != ReceiveThreadName)
            receiveEnded.Wait(TimeSpan.FromSeconds(1));
        lock (sendLock)
            life.Cancel();
        current?.Abort();
    }

    public void Dispose()
    {
        Close();
        lock (sendLock)
        {
            socket?.Dispose();
            socket = null;
        }
    }

    private bool SendCore(byte[] data, WebSocketMessageType type)
    {
        lock (sendLock)
        {
            ClientWebSocket? current = socket;
            if (current?.State != WebSocketState.Open)
                return false;
            current.SendAsync(data, type, true, life.Token).GetAwaiter().GetResult();
            return true;
        }
    }

    private void ReceiveLoop(ClientWebSocket ws, CancellationToken token, ManualResetEventSlim ended)
    {
        var chunk = new byte[16 * 1024];
        var message = new MemoryStream();
        bool oversized = false;
        try
        {
            while (!token.IsCancellationRequested)
            {
                WebSocketReceiveResult result = ws.ReceiveAsync(chunk, token).GetAwaiter().GetResult();
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                if (!oversized)
                {
                    if (message.Length + result.Count > MaxMessageBytes)
                    {
                        oversized = true;
                        message.SetLength(0);
                    }
                    else
                    {
                        message.Write(chunk, 0, result.Count);
                    }
                }
                if (!result.EndOfMessage)
                    continue;
                if (oversized)
                    OnError?.Invoke($"RoomWebSocket dropped a message above {MaxMessageBytes} bytes");
                else
                    OnMessage?.Invoke(message.ToArray(), result.MessageType == WebSocketMessageType.Binary);
                message.SetLength(0);
                oversized = false;
            }
        }
        catch (Exception failure) when (!token.IsCancellationRequested)
        {
            OnError?.Invoke(failure.Message);
        }
        catch (Exception)
        {
            // Closed by us: no error to report.
        }
        // A socket the peer closed stays "closing" until aborted, and the connect loop waits on that state.
        ws.Abort();
        ended.Set();
        OnClose?.Invoke();
    }
}
