using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using NorvexVR.Client.Room;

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
    private Timer? ticker;
    private long ticks;
    private int nextSocket;

    public RoomServerHost(RoomServerOptions options, IRoomCore? core = null)
    {
        this.options = options;
        Core = core ?? new SharedRoomCore(options);
    }

    public IRoomCore Core { get; }

    /// <summary>Every whole message a client sent, raw, with whether it was binary (for tests and traces).</summary>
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
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.Address, options.Port));
        app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map("/socket.io", (Func<HttpContext, Task>)Serve);
        app.MapGet("/avatars", (Func<HttpContext, Task>)ServeMembers);
        await app.StartAsync();
        string address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First() : "";
        Port = new Uri(address).Port;
        if (tick)
            ticker = new Timer(_ => TickNow(), null, options.PoseInterval, options.PoseInterval);
    }

    /// <summary>One pose tick; every so many ticks also the member list.</summary>
    public void TickNow()
    {
        long n = Interlocked.Increment(ref ticks);
        long perList = Math.Max(1, options.MemberListInterval.Ticks / Math.Max(1, options.PoseInterval.Ticks));
        try
        {
            Core.Tick(n % perList == 0);
        }
        catch (Exception failure)
        {
            Console.Error.WriteLine("RoomServer tick failed: " + failure.Message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        ticker?.Dispose();
        stopping.Cancel();
        if (app != null)
        {
            using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await app.StopAsync(bounded.Token);
            await app.DisposeAsync();
        }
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
        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        string socketId = "s" + Interlocked.Increment(ref nextSocket).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..8];
        var connection = new RoomConnection(socket, socketId, room, query, options.SendQueueLimit);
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

    private async Task ReadLoop(WebSocket socket, RoomConnection connection, CancellationToken token)
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan messageBegun = TimeSpan.Zero;
        bool partial = false;
        try
        {
            while (!token.IsCancellationRequested)
            {
                // The handshake must end, and a begun message must be whole, within the limit; a ready socket may idle.
                TimeSpan? due = !connection.Ready ? options.HandshakeTimeout : partial ? messageBegun + options.HandshakeTimeout : null;
                WebSocketReceiveResult result;
                if (due is { } limit)
                {
                    using var bounded = CancellationTokenSource.CreateLinkedTokenSource(token);
                    bounded.CancelAfter(limit - clock.Elapsed > TimeSpan.Zero ? limit - clock.Elapsed : TimeSpan.Zero);
                    try
                    {
                        result = await socket.ReceiveAsync(buffer, bounded.Token);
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
                    result = await socket.ReceiveAsync(buffer, token);
                }
                if (!partial)
                    messageBegun = clock.Elapsed;
                partial = !result.EndOfMessage;
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", token);
                    return;
                }
                if (message.Length + result.Count > RoomWebSocket.MaxMessageBytes)
                {
                    Console.Error.WriteLine("RoomServer closed " + connection.SocketId + ": a message over " + RoomWebSocket.MaxMessageBytes + " bytes");
                    return;
                }
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                byte[] data = message.ToArray();
                message.SetLength(0);
                MessageReceived?.Invoke(connection, data, result.MessageType == WebSocketMessageType.Binary);
                // Text (the client's "41" and "1" on leaving) carries no room traffic.
                if (result.MessageType != WebSocketMessageType.Binary || !RoomFrame.IsRoomFrame(data))
                    continue;
                try
                {
                    byte[] payload = RoomFrame.ReadClientFrame(data, out int id);
                    RoomScrambler.Unscramble(payload);
                    Core.Receive(connection, id, payload);
                }
                catch (Exception failure) when (failure is InvalidDataException or Google.Protobuf.InvalidProtocolBufferException)
                {
                    Console.Error.WriteLine("RoomServer dropped a frame from " + connection.SocketId + ": " + failure.Message);
                }
            }
        }
        catch (Exception) when (token.IsCancellationRequested || socket.State != WebSocketState.Open)
        {
            // Gone: the caller removes the member.
        }
        catch (WebSocketException)
        {
        }
    }
}
