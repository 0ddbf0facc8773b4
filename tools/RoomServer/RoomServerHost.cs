using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using NorvexVR.Client.Room;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The room server: Kestrel on a loopback address, one websocket per client at "/socket.io/", room frames in
/// both directions, the room logic of <see cref="IRoomCore"/> behind it and the periodic ticks.
/// </summary>
public sealed class RoomServerHost : IAsyncDisposable
{
    private readonly RoomServerOptions options;
    private readonly CancellationTokenSource stopping = new();
    private WebApplication? app;
    private Thread? ticker;
    private long ticks;
    private int nextSocket;

    public RoomServerHost(RoomServerOptions options, IRoomCore? core = null)
    {
        this.options = options;
        Core = core ?? new SharedRoomCore(options);
    }

    public IRoomCore Core { get; }

    /// <summary>The voice and video relay at "/rtc".</summary>
    public RtcRelay Rtc { get; } = new();

    /// <summary>Every whole message a client sent, raw, with whether it was binary, once the room has handled it (for tests and traces).</summary>
    public event Action<RoomConnection, byte[], bool>? MessageReceived;

    /// <summary>Raised when a client connects, before the room core hears of it.</summary>
    public event Action<RoomConnection>? Connected;

    /// <summary>The port listened on, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Number of connections currently open.</summary>
    public int OpenConnections => Volatile.Read(ref open);

    private int open;

    /// <summary>Starts listening; when <paramref name="tick"/> is false the periodic ticks are left to the caller.</summary>
    public async Task StartAsync(bool tick = true)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        // A socket's reads run on the thread that learnt of its data, without a hop through the pool per message:
        // nothing on the read path blocks but for the room's lock, which the pool's threads would wait on as well.
        builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Address, options.Port);
            // Each socket's own queue bounds what waits for it; the connection's buffer only smooths the writes.
            k.Limits.MaxResponseBufferSize = 1 << 20;
        });
        app = builder.Build();
        // The room socket's upgraded connection is kept so that prebuilt frames can be written to it as they are.
        // Only there: the relay writes at once after its handshake, and a raw write could overtake the handshake's
        // answer still waiting in the connection's own output.
        app.Use((context, next) =>
        {
            if (context.Request.Path.StartsWithSegments("/socket.io") && context.Features.Get<IHttpUpgradeFeature>() is { } upgrade)
                context.Features.Set<IHttpUpgradeFeature>(new KeptUpgrade(upgrade, context.Features.Get<IConnectionSocketFeature>()?.Socket));
            return next(context);
        });
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map("/socket.io", (Func<HttpContext, Task>)Serve);
        app.MapGet("/avatars", (Func<HttpContext, Task>)ServeMembers);
        app.Map("/rtc", (Func<HttpContext, Task>)(context => Rtc.Serve(context, stopping.Token)));
        await app.StartAsync();
        string address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First() : "";
        Port = new Uri(address).Port;
        if (tick)
        {
            ticker = new Thread(TickLoop) { IsBackground = true, Name = "RoomServer ticks" };
            ticker.Start();
        }
    }

    /// <summary>Member lists of a room go out in this many turns of the list interval, so that no one tick carries them all.</summary>
    public const int ListSlices = 10;

    /// <summary>
    /// One pose tick; every so many ticks also the member list, to one slice of the sockets at a time: each socket
    /// still gets a fresh list once per list interval, and no tick holds up the poses with every socket's list.
    /// </summary>
    public void TickNow()
    {
        long n = Interlocked.Increment(ref ticks);
        long perList = Math.Max(1, options.MemberListInterval.Ticks / Math.Max(1, options.PoseInterval.Ticks));
        int slices = (int)Math.Min(perList, ListSlices);
        long every = perList / slices;
        try
        {
            Core.Tick(n % every == 0 ? (int)(n / every % slices) : -1, slices);
        }
        catch (Exception failure)
        {
            Console.Error.WriteLine("RoomServer tick failed: " + failure.Message);
        }
    }

    // Its own thread, so that a busy pool does not hold the ticks up; a tick that ran late is not made up twice.
    private void TickLoop()
    {
        long interval = Math.Max(1, (long)(options.PoseInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency));
        long next = System.Diagnostics.Stopwatch.GetTimestamp() + interval;
        while (!stopping.IsCancellationRequested)
        {
            long wait = next - System.Diagnostics.Stopwatch.GetTimestamp();
            // Whole milliseconds, rounded up: a wait of less than one would spin.
            if (wait > 0 && stopping.Token.WaitHandle.WaitOne((int)Math.Ceiling(wait * 1000.0 / System.Diagnostics.Stopwatch.Frequency)))
                return;
            TickNow();
            next += interval;
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (now - next > interval)
                next = now + interval;
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        ticker?.Join();
        if (app != null)
        {
            using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await app.StopAsync(bounded.Token);
            await app.DisposeAsync();
        }
        (Core as IDisposable)?.Dispose();
    }

    // The member list of one room, for room lists: {"alist":[{"name":…},…]}, the admin first.
    private Task ServeMembers(HttpContext context)
    {
        string room = context.Request.Query["room"].ToString();
        IReadOnlyList<string> members = Core is SharedRoomCore shared ? shared.Members(room) : [];
        var reply = new System.Text.Json.Nodes.JsonObject
        {
            ["alist"] = new System.Text.Json.Nodes.JsonArray(members.Select(m => (System.Text.Json.Nodes.JsonNode)new System.Text.Json.Nodes.JsonObject { ["name"] = m }).ToArray()),
        };
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(reply.ToJsonString());
    }

    private async Task Serve(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        var query = context.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString());
        string room = query.GetValueOrDefault("room") ?? "";
        // A socket that offers per-message deflate gets it with each server message compressed on its own, so
        // that one compressed pose batch serves every such socket; a socket that does not offer it is served plain.
        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            DangerousEnableCompression = true,
            DisableServerContextTakeover = true,
        });
        bool deflate = DeflateAgreed(context.Response.Headers.SecWebSocketExtensions.ToString());
        string socketId = "s" + Interlocked.Increment(ref nextSocket).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..8];
        RoomStream? raw = (context.Features.Get<IHttpUpgradeFeature>() as KeptUpgrade)?.Stream;
        var limit = new RateLimit(options.MessagesPerSecond, options.MessageBurst, options.BytesPerSecond, Math.Max(options.ByteBurst, RoomWebSocket.MaxMessageBytes));
        var connection = new RoomConnection(socket, socketId, room, query, options.SendQueueLimit, raw?.Sender, limit, deflate);
        Interlocked.Increment(ref open);
        using var life = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, context.RequestAborted);
        Task writer = connection.WriteLoop(life.Token);
        Connected?.Invoke(connection);
        Core.Join(connection);
        try
        {
            await ReadLoop(socket, connection, life.Token);
        }
        finally
        {
            Core.Leave(connection);
            connection.Complete();
            life.Cancel();
            await writer;
            Interlocked.Decrement(ref open);
        }
    }

    /// <summary>
    /// True when the answer's extensions agree on per-message deflate with a full server window and without the
    /// server's context takeover: what the prebuilt deflated frames need.
    /// </summary>
    internal static bool DeflateAgreed(string extensions)
    {
        foreach (string extension in extensions.Split(','))
        {
            string[] parts = extension.Split(';', StringSplitOptions.TrimEntries);
            if (parts[0] != "permessage-deflate")
                continue;
            bool noTakeover = false;
            foreach (string parameter in parts.AsSpan(1))
            {
                if (parameter == "server_no_context_takeover")
                    noTakeover = true;
                else if (parameter.StartsWith("server_max_window_bits", StringComparison.Ordinal) && parameter != "server_max_window_bits=15")
                    return false;
            }
            return noTakeover;
        }
        return false;
    }

    private async Task ReadLoop(WebSocket socket, RoomConnection connection, CancellationToken token)
    {
        // One buffer per socket, grown for a long message up to the limit; nothing is allocated per message.
        byte[] buffer = new byte[16 * 1024];
        int filled = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan messageBegun = TimeSpan.Zero;
        TimeSpan? lastDropLog = null;
        bool partial = false;
        bool rejected = false;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (filled == buffer.Length)
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, RoomWebSocket.MaxMessageBytes + 1));
                // The handshake must end, and a begun message must be whole, within the limit; a ready socket may idle.
                TimeSpan? due = !connection.Ready ? options.HandshakeTimeout : partial ? messageBegun + options.HandshakeTimeout : null;
                ValueWebSocketReceiveResult result;
                Memory<byte> into = buffer.AsMemory(filled);
                if (due is { } limit)
                {
                    using var bounded = CancellationTokenSource.CreateLinkedTokenSource(token);
                    bounded.CancelAfter(limit - clock.Elapsed > TimeSpan.Zero ? limit - clock.Elapsed : TimeSpan.Zero);
                    try
                    {
                        result = await socket.ReceiveAsync(into, bounded.Token);
                    }
                    catch (OperationCanceledException) when (!token.IsCancellationRequested)
                    {
                        Console.Error.WriteLine("RoomServer closed " + connection.SocketId + ": "
                            + (partial ? "a message" : "the connect-ready handshake") + " did not end within " + options.HandshakeTimeout.TotalSeconds + " s");
                        return;
                    }
                }
                else
                {
                    result = await socket.ReceiveAsync(into, token);
                }
                if (options.ReadsYieldToTicks)
                    ReadThread.YieldToTicks();
                if (!partial)
                    messageBegun = clock.Elapsed;
                partial = !result.EndOfMessage;
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (!rejected)
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", token);
                    return;
                }
                // A refused socket's close is under way: what it still sends is read and let go.
                if (rejected)
                {
                    filled = 0;
                    continue;
                }
                filled += result.Count;
                if (filled > RoomWebSocket.MaxMessageBytes)
                {
                    rejected = Reject(connection, WebSocketCloseStatus.MessageTooBig, "a message over " + RoomWebSocket.MaxMessageBytes + " bytes");
                    filled = 0;
                    buffer = new byte[16 * 1024];
                    continue;
                }
                if (!result.EndOfMessage)
                    continue;
                int length = filled;
                filled = 0;
                // A long message's buffer is let go once it has been handled.
                byte[] holding = buffer;
                if (buffer.Length > 1 << 20)
                    buffer = new byte[16 * 1024];
                bool binary = result.MessageType == WebSocketMessageType.Binary;
                byte[]? raw = MessageReceived != null ? holding.AsSpan(0, length).ToArray() : null;
                // Text (the client's "41" and "1" on leaving) carries no room traffic.
                if (binary)
                    rejected = !Handle(connection, holding.AsSpan(0, length), clock, ref lastDropLog);
                // Told once the room has handled the message: whoever saw it arrive sees what it did.
                if (raw != null)
                    MessageReceived?.Invoke(connection, raw, binary);
            }
        }
        catch (Exception) when (token.IsCancellationRequested || socket.State != WebSocketState.Open)
        {
            // Gone: the caller removes the member.
        }
        catch (WebSocketException failure)
        {
            // The websocket itself closes on a frame that breaks its protocol (an unknown opcode, an unmasked frame).
            if (failure.WebSocketErrorCode != WebSocketError.ConnectionClosedPrematurely)
                Console.Error.WriteLine("RoomServer closed " + connection.SocketId + ": " + failure.Message);
        }
        catch (Exception failure)
        {
            Console.Error.WriteLine("RoomServer closed " + connection.SocketId + " after a fault: " + failure);
        }
    }

    /// <summary>One whole binary message: taken by the room, dropped past the socket's rate, or refused (false) as bad input.</summary>
    private bool Handle(RoomConnection connection, Span<byte> data, System.Diagnostics.Stopwatch clock, ref TimeSpan? lastDropLog)
    {
        int length = data.Length;
        if (!RoomFrame.IsRoomFrame(data))
        {
            return !Reject(connection, WebSocketCloseStatus.InvalidPayloadData,
                length == 0 ? "an empty binary message" : "an unknown frame type " + data[0].ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
        // Past the socket's rate the message is dropped, with a log line at most every 10 s.
        if (!connection.Limit.Admit(length))
        {
            if (lastDropLog is not { } logged || clock.Elapsed - logged >= TimeSpan.FromSeconds(10))
            {
                lastDropLog = clock.Elapsed;
                Console.Error.WriteLine("RoomServer dropped " + connection.Limit.TakeDropped() + " messages from " + connection.SocketId
                    + ": over " + options.MessagesPerSecond + " messages or " + options.BytesPerSecond + " bytes a second");
            }
            return true;
        }
        int id = -1;
        try
        {
            Span<byte> payload = ClientPayload(data, out id);
            if (!Enum.IsDefined((Id)id))
                return !Reject(connection, WebSocketCloseStatus.InvalidPayloadData, "an unknown message id " + id);
            RoomScrambler.Unscramble(payload);
            Core.Receive(connection, id, payload);
            return true;
        }
        catch (InvalidDataException failure)
        {
            return !Reject(connection, WebSocketCloseStatus.InvalidPayloadData, "a truncated room frame", failure.Message);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException failure)
        {
            return !Reject(connection, WebSocketCloseStatus.InvalidPayloadData, "an unreadable " + (Id)id + " record", failure.Message);
        }
    }

    /// <summary>
    /// Bad input closes only its own socket: one log line, the close with <paramref name="why"/> after what is already
    /// queued for it, nothing more of the room for it; true, for the read loop to mark the socket refused.
    /// </summary>
    private static bool Reject(RoomConnection connection, WebSocketCloseStatus status, string why, string? detail = null)
    {
        Console.Error.WriteLine("RoomServer closed " + connection.SocketId + ": " + why + (detail != null ? " (" + detail + ")" : ""));
        connection.Close(why, status);
        return true;
    }

    // The payload of a client frame in place, with the checks of the client's frame reader.
    private static Span<byte> ClientPayload(Span<byte> frame, out int id)
    {
        if (frame.Length < RoomFrame.HeaderSize)
            throw new InvalidDataException($"Room frame of {frame.Length} bytes is shorter than its header.");
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(frame[1..]);
        if (length < RoomFrame.HeaderSize)
            throw new InvalidDataException($"Room frame length {length} is below {RoomFrame.HeaderSize}.");
        id = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(frame[5..]);
        int payload = length - RoomFrame.HeaderSize;
        if (payload > frame.Length - RoomFrame.HeaderSize)
            throw new InvalidDataException($"Room frame promises {payload} payload bytes but holds {frame.Length - RoomFrame.HeaderSize}.");
        return frame.Slice(RoomFrame.HeaderSize, payload);
    }

    // Keeps the stream of the upgraded connection and, where the transport has one, a sender on its TCP socket.
    private sealed class KeptUpgrade(IHttpUpgradeFeature inner, System.Net.Sockets.Socket? tcp) : IHttpUpgradeFeature
    {
        public RoomStream? Stream { get; private set; }

        public bool IsUpgradableRequest => inner.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync()
        {
            Stream upgraded = await inner.UpgradeAsync();
            return Stream = new RoomStream(upgraded, tcp != null ? new SocketSender(tcp) : null);
        }
    }
}
