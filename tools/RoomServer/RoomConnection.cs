using System.Net.WebSockets;
using System.Threading.Channels;

namespace NorvexVR.Tools.RoomServer;

/// <summary>One client's websocket: its socket id, its room and a send queue that one writer drains in order.</summary>
public sealed class RoomConnection
{
    private readonly WebSocket socket;
    private readonly Channel<(byte[] Data, bool Binary)> outgoing =
        Channel.CreateUnbounded<(byte[] Data, bool Binary)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly long queueLimit;
    private string? closeReason;
    private long queuedBytes;
    private int queuedMessages;

    /// <summary>Queued messages beyond which a socket misses the periodic sends until it catches up.</summary>
    public const int TickSlack = 4;

    internal RoomConnection(WebSocket socket, string socketId, string room, IReadOnlyDictionary<string, string> query, long queueLimit = long.MaxValue)
    {
        this.socket = socket;
        this.queueLimit = queueLimit;
        SocketId = socketId;
        Room = room;
        Query = query;
    }

    public string SocketId { get; }

    public string Room { get; }

    /// <summary>The query of the connect URL (auth parameters and the room).</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>Set once the connect-ready answer is queued: the socket hears the room from then on.</summary>
    public bool Ready { get; internal set; }

    /// <summary>True while more than a few messages wait: the periodic sends pass this socket by.</summary>
    public bool Behind => Volatile.Read(ref queuedMessages) > TickSlack;

    /// <summary>
    /// Queues one binary message; never blocks, so it may be called under a room's lock. A socket whose queue
    /// would pass the byte limit is closed instead, with a log line.
    /// </summary>
    public void Send(byte[] frame) => Queue(frame, true);

    /// <summary>Queues one text message (clients ignore text; tests use it to check that).</summary>
    public void SendText(string text) => Queue(System.Text.Encoding.UTF8.GetBytes(text), false);

    private void Queue(byte[] data, bool binary)
    {
        long bytes = Interlocked.Add(ref queuedBytes, data.Length);
        if (bytes > queueLimit)
        {
            Interlocked.Add(ref queuedBytes, -data.Length);
            if (Interlocked.Exchange(ref closeReason, "fell behind") == null)
            {
                Console.Error.WriteLine("RoomServer closed " + SocketId + ": it fell behind by " + Volatile.Read(ref queuedMessages)
                    + " messages (" + (bytes - data.Length) + " bytes)");
                outgoing.Writer.TryComplete();
                Drop();
            }
            return;
        }
        Interlocked.Increment(ref queuedMessages);
        if (!outgoing.Writer.TryWrite((data, binary)))
        {
            Interlocked.Add(ref queuedBytes, -data.Length);
            Interlocked.Decrement(ref queuedMessages);
        }
    }

    /// <summary>Ends the connection from the server's side.</summary>
    public void Drop() => socket.Abort();

    /// <summary>
    /// Sends what is queued, then a close with <paramref name="reason"/>; nothing queued later goes out. A client that
    /// does not answer the close within two seconds is dropped.
    /// </summary>
    public void Close(string reason)
    {
        if (Interlocked.CompareExchange(ref closeReason, reason, null) != null)
            return;
        outgoing.Writer.TryComplete();
        _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => { try { Drop(); } catch (ObjectDisposedException) { } }, TaskScheduler.Default);
    }

    internal void Complete() => outgoing.Writer.TryComplete();

    internal async Task WriteLoop(CancellationToken token)
    {
        try
        {
            await foreach ((byte[] data, bool binary) in outgoing.Reader.ReadAllAsync(token))
            {
                if (socket.State != WebSocketState.Open)
                    break;
                await socket.SendAsync(data, binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, token);
                Interlocked.Add(ref queuedBytes, -data.Length);
                Interlocked.Decrement(ref queuedMessages);
            }
            if (Volatile.Read(ref closeReason) is { } reason && reason != "fell behind" && socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, reason, token);
        }
        catch (Exception) when (socket.State != WebSocketState.Open || token.IsCancellationRequested)
        {
            // The client went away; the read side removes it from its room.
        }
    }
}
