using System.Net.WebSockets;
using System.Threading.Channels;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// One client's websocket: its socket id, its room, the rate its messages are taken at and a send queue, written in
/// order: straight to the TCP socket where the host has it (<see cref="SocketSender"/>), else by one writer
/// through the websocket.
/// </summary>
public sealed class RoomConnection
{
    private readonly WebSocket socket;
    private readonly SocketSender? sender;
    private readonly Channel<Outgoing> outgoing =
        Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly long queueLimit;
    private string? closeReason;
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.PolicyViolation;
    private long queuedBytes;
    private int queuedMessages;

    /// <summary>Queued messages beyond which a socket misses the periodic sends until it catches up.</summary>
    public const int TickSlack = 4;

    internal RoomConnection(WebSocket socket, string socketId, string room, IReadOnlyDictionary<string, string> query,
        long queueLimit = long.MaxValue, SocketSender? sender = null, RateLimit? limit = null, bool deflate = false)
    {
        // Deflated frames are prebuilt for the TCP socket; through the websocket each message goes as it is.
        Deflate = deflate && sender != null;
        this.socket = socket;
        this.sender = sender;
        if (sender != null)
            sender.Sent = Sent;
        this.queueLimit = queueLimit;
        SocketId = socketId;
        Room = room;
        Query = query;
        Limit = limit ?? RateLimit.None;
    }

    public string SocketId { get; }

    public string Room { get; }

    /// <summary>The query of the connect URL (auth parameters and the room).</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>The socket agreed on per-message deflate (the server's window not carried over): it takes the deflated pose batch.</summary>
    public bool Deflate { get; }

    /// <summary>Set once the connect-ready answer is queued: the socket hears the room from then on.</summary>
    public bool Ready { get; internal set; }

    /// <summary>True while more than a few messages wait: the periodic sends pass this socket by.</summary>
    public bool Behind => Volatile.Read(ref queuedMessages) > TickSlack;

    /// <summary>How many messages a second (and bytes) this socket's room traffic is taken at.</summary>
    internal RateLimit Limit { get; }

    /// <summary>Which turn of the member lists this socket takes (see <see cref="RoomServerHost.ListSlices"/>).</summary>
    internal int ListSlot { get; } = Interlocked.Increment(ref nextListSlot);

    private static int nextListSlot;

    /// <summary>The pose slot of the member this socket speaks for (set under the room's lock).</summary>
    internal PoseSlot? Pose { get; set; }

    /// <summary>
    /// Queues one binary message; never blocks, so it may be called under a room's lock. A socket whose queue
    /// would pass the byte limit is closed instead, with a log line.
    /// </summary>
    public void Send(byte[] frame) => Send(WireFrame.Of(frame));

    /// <summary>Queues a prebuilt frame, shared with other sockets.</summary>
    public void Send(WireFrame frame) => Queue(new Outgoing(frame, -1, 0));

    /// <summary>Queues a frame of a broadcast: written by a pool item, not on the caller's thread.</summary>
    internal void SendSoon(WireFrame frame) => Queue(new Outgoing(frame, -1, 0), now: false);

    /// <summary>Queues a prebuilt frame with the byte at <paramref name="at"/> (in its buffer) written as <paramref name="value"/>.</summary>
    internal void Send(WireFrame frame, int at, byte value) => Queue(new Outgoing(frame, at, value));

    /// <summary>Queues one text message (clients ignore text; tests use it to check that).</summary>
    public void SendText(string text) => Send(WireFrame.Of(System.Text.Encoding.UTF8.GetBytes(text), binary: false));

    private void Queue(Outgoing item, bool now = true)
    {
        int size = item.Frame.Length;
        long bytes = Interlocked.Add(ref queuedBytes, size);
        if (bytes > queueLimit)
        {
            Interlocked.Add(ref queuedBytes, -size);
            if (Interlocked.Exchange(ref closeReason, "fell behind") == null)
            {
                Console.Error.WriteLine("RoomServer closed " + SocketId + ": it fell behind by " + Volatile.Read(ref queuedMessages)
                    + " messages (" + (bytes - size) + " bytes)");
                outgoing.Writer.TryComplete();
                sender?.End();
                Drop();
            }
            return;
        }
        Interlocked.Increment(ref queuedMessages);
        item.Frame.Hold();
        bool taken = sender != null ? sender.Enqueue(item, now) : outgoing.Writer.TryWrite(item);
        if (!taken)
            Sent(item);
    }

    /// <summary>Ends the connection from the server's side.</summary>
    public void Drop() => socket.Abort();

    /// <summary>
    /// Sends what is queued, then a close with <paramref name="reason"/>; nothing queued later goes out. A client that
    /// does not answer the close within two seconds is dropped.
    /// </summary>
    public void Close(string reason, WebSocketCloseStatus status = WebSocketCloseStatus.PolicyViolation)
    {
        if (Interlocked.CompareExchange(ref closeReason, reason, null) != null)
            return;
        closeStatus = status;
        outgoing.Writer.TryComplete();
        sender?.End();
        _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => { try { Drop(); } catch (ObjectDisposedException) { } }, TaskScheduler.Default);
    }

    internal void Complete()
    {
        outgoing.Writer.TryComplete();
        sender?.End();
    }

    internal async Task WriteLoop(CancellationToken token)
    {
        try
        {
            if (sender != null)
            {
                await sender.Drained.WaitAsync(token);
            }
            else
            {
                ChannelReader<Outgoing> reader = outgoing.Reader;
                while (await reader.WaitToReadAsync(token))
                {
                    if (socket.State != WebSocketState.Open)
                        break;
                    while (reader.TryRead(out Outgoing item))
                        await WriteThroughSocket(item, token);
                }
            }
            if (Volatile.Read(ref closeReason) is { } reason && reason != "fell behind" && socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(closeStatus, reason, token);
        }
        catch (Exception) when (socket.State != WebSocketState.Open || token.IsCancellationRequested)
        {
            // The client went away; the read side removes it from its room.
        }
    }

    // Without the raw connection (a socket made outside the host) the websocket frames each message itself.
    private async ValueTask WriteThroughSocket(Outgoing item, CancellationToken token)
    {
        WireFrame frame = item.Frame;
        try
        {
            byte[] room = frame.RoomBytes.ToArray();
            if (item.At >= 0)
                room[item.At - WireFrame.Headroom] = item.Value;
            bool binary = (frame.Buffer[frame.Start] & 0x0F) == 2;
            await socket.SendAsync(room, binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, token);
        }
        finally
        {
            Sent(item);
        }
    }

    private void Sent(Outgoing item)
    {
        Interlocked.Add(ref queuedBytes, -item.Frame.Length);
        Interlocked.Decrement(ref queuedMessages);
        item.Frame.Release();
    }

}

/// <summary>
/// A token bucket of messages and bytes for one socket: each takes one message and its size; a message that finds
/// either bucket empty is dropped. Not thread-safe: one socket's read loop uses it.
/// </summary>
internal sealed class RateLimit
{
    public static RateLimit None => new(double.PositiveInfinity, double.PositiveInfinity, double.PositiveInfinity, double.PositiveInfinity);

    private readonly double messagesPerSecond;
    private readonly double messageBurst;
    private readonly double bytesPerSecond;
    private readonly double byteBurst;
    private double messages;
    private double bytes;
    private long last = System.Diagnostics.Stopwatch.GetTimestamp();

    public RateLimit(double messagesPerSecond, double messageBurst, double bytesPerSecond, double byteBurst)
    {
        this.messagesPerSecond = messagesPerSecond;
        this.bytesPerSecond = bytesPerSecond;
        messages = this.messageBurst = messageBurst;
        bytes = this.byteBurst = byteBurst;
    }

    /// <summary>Messages dropped since the last <see cref="TakeDropped"/>.</summary>
    public long Dropped { get; private set; }

    public bool Admit(int size)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double seconds = (now - last) / (double)System.Diagnostics.Stopwatch.Frequency;
        last = now;
        messages = Math.Min(messageBurst, messages + seconds * messagesPerSecond);
        bytes = Math.Min(byteBurst, bytes + seconds * bytesPerSecond);
        if (messages < 1 || bytes < size)
        {
            Dropped++;
            return false;
        }
        messages -= 1;
        bytes -= size;
        return true;
    }

    public long TakeDropped()
    {
        long dropped = Dropped;
        Dropped = 0;
        return dropped;
    }
}
