using System.Net.WebSockets;
using System.Threading.Channels;

namespace NorvexVR.Client.Room;

/// <summary>
/// A reconnectable websocket over <see cref="ClientWebSocket"/>: each <see cref="Connect"/> is one attempt on a
/// new socket (a socket connects only once), bounded by <see cref="ConnectTimeout"/>. Messages are reassembled
/// from their fragments, bounded by <see cref="MaxMessageBytes"/>. Sends never wait for the network: every send,
/// binary or text, is queued in order and written by the socket's own sender, one at a time (a socket allows one
/// outstanding send). <see cref="Close"/> returns at once; the sender closes the socket after what was queued.
/// </summary>
public sealed class RoomWebSocket : IDisposable
{
    /// <summary>Largest message kept; a bigger one is dropped whole and reported through <see cref="OnError"/>.</summary>
    public const int MaxMessageBytes = 4 * 1024 * 1024 + RoomFrame.HeaderSize;

    /// <summary>Bytes a socket's send queue may hold; a send beyond them is dropped (the peer stopped reading).</summary>
    public const long MaxQueuedBytes = 16L * 1024 * 1024;

    /// <summary>How long a close may wait for the queued sends and the peer's answer before the socket is aborted.</summary>
    internal static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(1);

    private readonly object stateLock = new();
    private Session? current;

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

    /// <summary>Raised on the sender with the reason when a queued send failed; the socket is then aborted.</summary>
    public event Action<string>? OnSendFailed;

    /// <summary>Raised once each time the send queue turns full and starts dropping sends.</summary>
    public event Action? OnSendQueueFull;

    /// <summary>Open or closing: the socket of the last attempt has not finished.</summary>
    public bool IsConnected => current?.Socket.State is WebSocketState.Open or WebSocketState.CloseSent or WebSocketState.CloseReceived;

    /// <summary>Open for sending: open, and no close asked for.</summary>
    public bool IsOpen => current is { Closing: false } session && session.Socket.State == WebSocketState.Open;

    /// <summary>The close code of the peer's close frame on the last socket; 1006 when it ended without one, 0 before.</summary>
    public int CloseCode => current?.CloseCode ?? 0;

    /// <summary>Bytes queued and not yet handed to the network.</summary>
    public long QueuedBytes => current is { } session ? Interlocked.Read(ref session.QueuedBytes) : 0;

    /// <summary>One connect attempt on a new socket; blocks until it is open or has failed. Returns whether it opened.</summary>
    public bool Connect()
    {
        var session = new Session();
        Session? old;
        lock (stateLock)
        {
            old = current;
            current = session;
        }
        old?.BeginClose();
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(session.Life.Token);
            timeout.CancelAfter(ConnectTimeout);
            session.Socket.ConnectAsync(new Uri(Url), timeout.Token).GetAwaiter().GetResult();
        }
        catch (Exception failure)
        {
            session.End();
            OnError?.Invoke(failure.Message);
            return false;
        }
        OnOpen?.Invoke();
        var receiving = new Thread(() => ReceiveLoop(session)) { IsBackground = true, Name = "RoomWebSocket receive" };
        receiving.Start();
        _ = Task.Run(() => SendLoop(session));
        return true;
    }

    /// <summary>Queues one binary message; false when the socket is not open or the queue is full.</summary>
    public bool Send(byte[] data) => Enqueue(data, WebSocketMessageType.Binary);

    /// <summary>Queues one text message; false when the socket is not open or the queue is full.</summary>
    public bool SendText(string text) => Enqueue(System.Text.Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    /// <summary>
    /// Closes the current socket without waiting: the sender writes what was queued, closes politely when the
    /// socket is open and aborts it after <see cref="CloseGrace"/> at the latest, which ends its receive thread.
    /// </summary>
    public void Close()
    {
        Session? session;
        lock (stateLock)
            session = current;
        session?.BeginClose();
    }

    public void Dispose() => Close();

    private bool Enqueue(byte[] data, WebSocketMessageType type)
    {
        Session? session = current;
        if (session is null || session.Closing || session.Socket.State != WebSocketState.Open)
            return false;
        if (Interlocked.Add(ref session.QueuedBytes, data.Length) > MaxQueuedBytes)
        {
            Interlocked.Add(ref session.QueuedBytes, -data.Length);
            if (Interlocked.Exchange(ref session.Full, 1) == 0)
                OnSendQueueFull?.Invoke();
            return false;
        }
        if (session.Queue.Writer.TryWrite(new Outgoing(data, type)))
            return true;
        Interlocked.Add(ref session.QueuedBytes, -data.Length);
        return false;
    }

    private async Task SendLoop(Session session)
    {
        ClientWebSocket ws = session.Socket;
        CancellationToken token = session.Life.Token;
        try
        {
            while (await session.Queue.Reader.WaitToReadAsync(token).ConfigureAwait(false))
            {
                while (session.Queue.Reader.TryRead(out Outgoing message))
                {
                    // Small messages (poses, marks) gain nothing from deflate and go as they are.
                    WebSocketMessageFlags flags = WebSocketMessageFlags.EndOfMessage
                        | (message.Data.Length < CompressFrom ? WebSocketMessageFlags.DisableCompression : WebSocketMessageFlags.None);
                    await ws.SendAsync(message.Data, message.Type, flags, token).ConfigureAwait(false);
                    if (Interlocked.Add(ref session.QueuedBytes, -message.Data.Length) <= MaxQueuedBytes / 2)
                        Interlocked.Exchange(ref session.Full, 0);
                }
            }
            // The queue was completed by a close: everything queued went out, now close politely.
            if (ws.State == WebSocketState.Open)
            {
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", token).ConfigureAwait(false);
                // Aborting at once would reset the connection, and a reset can discard what the peer has not
                // read yet (the last texts sent before closing): give the peer the grace to answer the close.
                await session.ReceiveEnded.Task.WaitAsync(token).ConfigureAwait(false);
            }
        }
        catch (Exception failure) when (!token.IsCancellationRequested)
        {
            OnSendFailed?.Invoke(failure.Message);
        }
        catch (Exception)
        {
            // Closed by us, or the grace ran out: the abort below ends the socket either way.
        }
        session.End();
    }

    private void ReceiveLoop(Session session)
    {
        ClientWebSocket ws = session.Socket;
        CancellationToken token = session.Life.Token;
        var chunk = new byte[16 * 1024];
        var message = new MemoryStream();
        bool oversized = false;
        try
        {
            while (!token.IsCancellationRequested)
            {
                WebSocketReceiveResult result = ws.ReceiveAsync(chunk, token).GetAwaiter().GetResult();
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    session.CloseCode = (int?)result.CloseStatus ?? 1005;
                    break;
                }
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
        if (session.CloseCode == 0)
            session.CloseCode = 1006;
        session.End();
        session.ReceiveEnded.TrySetResult();
        OnClose?.Invoke();
    }

    /// <summary>Messages this long and longer are offered to the socket's deflate.</summary>
    private const int CompressFrom = 1024;

    private readonly record struct Outgoing(byte[] Data, WebSocketMessageType Type);

    /// <summary>One connect attempt's socket with its send queue; ends once, by <see cref="End"/>.</summary>
    private sealed class Session
    {
        public readonly ClientWebSocket Socket = new();
        public readonly CancellationTokenSource Life = new();
        public readonly Channel<Outgoing> Queue = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
        public readonly TaskCompletionSource ReceiveEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long QueuedBytes;
        public int Full;
        public volatile int CloseCode;
        private int closing;
        private int ended;

        public Session()
        {
            Socket.Options.KeepAliveInterval = TimeSpan.Zero;
            // Per-message deflate, each message on its own in both directions: the room server compresses its
            // pose batch once for every socket that took the offer.
            Socket.Options.DangerousDeflateOptions = new WebSocketDeflateOptions { ClientContextTakeover = false, ServerContextTakeover = false };
        }

        public bool Closing => Volatile.Read(ref closing) != 0;

        /// <summary>No more sends; the sender finishes the queue and closes, within the grace.</summary>
        public void BeginClose()
        {
            if (Interlocked.Exchange(ref closing, 1) != 0)
                return;
            Queue.Writer.TryComplete();
            try
            {
                // A socket that never opened has no sender to close it: its attempt is cancelled now.
                if (Socket.State == WebSocketState.Open)
                    Life.CancelAfter(CloseGrace);
                else
                    Life.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // Already ended.
            }
        }

        public void End()
        {
            if (Interlocked.Exchange(ref ended, 1) != 0)
                return;
            Interlocked.Exchange(ref closing, 1);
            Queue.Writer.TryComplete();
            Life.Cancel();
            Socket.Abort();
            Socket.Dispose();
        }
    }
}
