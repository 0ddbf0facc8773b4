/*
 * Accepts websocket connections on a real Kestrel server and gives the test a blocking handle for
 * each one. Start launches the server from a pool thread; for each websocket request on the path,
 * a Link is stored and Read loops on it until the connection ends. Read fills Received under that
 * list's lock and completes Ended, while the test thread waits through WaitLink, Snapshot and
 * WaitEnded. Dispose aborts the links before it stops the server.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace NorvexVR.Tests.CloudRender;

/// <summary>
/// A host agent's websocket server on 127.0.0.1 at one path: keeps every connection, records what each one
/// receives (text or binary) and lets the test send frames or close a connection. Every call blocks: the engine's
/// frame loop owns the test thread's awaits.
/// </summary>
public sealed class LoopbackAgent : IDisposable
{
    public sealed class Link
    {
        public required WebSocket Socket;
        public readonly List<(string Text, bool Binary)> Received = [];
        /// <summary>
        /// Completed by Read. Its continuations run asynchronously, so completing it does not run
        /// waiting code inside the read loop.
        /// </summary>
        public readonly TaskCompletionSource<WebSocketCloseStatus?> Ended = new(TaskCreationOptions.RunContinuationsAsynchronously);


        public List<(string Text, bool Binary)> Snapshot()
        {
            lock (Received) return [.. Received];
        }

        public void SendText(string text) => Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default).GetAwaiter().GetResult();

        public void SendBinary(string text) => SendBinary(Encoding.UTF8.GetBytes(text));

        public void SendBinary(byte[] data) => Socket.SendAsync(data, WebSocketMessageType.Binary, true, default).GetAwaiter().GetResult();

        /// <summary>
        /// Sends the close frame without waiting for the reply; Read picks that up and completes
        /// Ended with the client's code.
        /// </summary>
        public void Close(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure) =>
            Socket.CloseOutputAsync(status, "", default).GetAwaiter().GetResult();

        /// <summary>The close code the client answered with (none when the link broke); waits up to 10 s.</summary>
        public WebSocketCloseStatus? WaitEnded()
        {
            Assert.True(Ended.Task.Wait(TimeSpan.FromSeconds(10)), "the link did not end");
            return Ended.Task.Result;
        }
    }

    readonly WebApplication app;
    readonly List<Link> links = [];

    LoopbackAgent(WebApplication app) => this.app = app;

    public int Port { get; private set; }

    public IReadOnlyList<Link> Links
    {
        get { lock (links) return [.. links]; }
    }

    /// <summary>Starts the agent on <paramref name="port"/> (0: a free one) serving <paramref name="path"/>.</summary>
    public static LoopbackAgent Start(string path, int port = 0) => Task.Run(() => StartAsync(path, port)).GetAwaiter().GetResult();

    /// <summary>
    /// Start runs this through Task.Run so that its awaits resume on pool threads; the test thread
    /// is blocked in GetResult and could not run them.
    /// </summary>
    static async Task<LoopbackAgent> StartAsync(string path, int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        builder.Logging.ClearProviders();
        WebApplication app = builder.Build();
        var agent = new LoopbackAgent(app);
        app.UseWebSockets();
        app.Run(async context =>
        {
            if (context.Request.Path != path || !context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = 404;
                return;
            }
            using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
            var link = new Link { Socket = socket };
            lock (agent.links) agent.links.Add(link);
            await agent.Read(link);
        });
        await app.StartAsync();
        // Read after the start, because with port 0 the actual number is known only once the
        // listener is bound.
        agent.Port = new Uri(app.Urls.First()).Port;
        return agent;
    }

    async Task Read(Link link)
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                WebSocketReceiveResult result = await link.Socket.ReceiveAsync(buffer, default);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // When the client closes first, the state is CloseReceived and a reply is
                    // owed; when Close was called first, our close frame is already out and no
                    // second one is sent.
                    if (link.Socket.State == WebSocketState.CloseReceived)
                        await link.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
                    link.Ended.TrySetResult(result.CloseStatus);
                    return;
                }
                // A message can span several receives: one of 100,000 bytes needs at least two
                // with the 65,536-byte buffer. Decoding waits for the end of the message, so a
                // character split between two pieces stays intact.
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage) continue;
                lock (link.Received) link.Received.Add((Encoding.UTF8.GetString(message.ToArray()), result.MessageType == WebSocketMessageType.Binary));
                message.SetLength(0);
            }
        }
        catch (Exception)
        {
            // A broken or aborted link ends with null, so WaitEnded returns instead of timing out.
            link.Ended.TrySetResult(null);
        }
    }

    /// <summary>Waits (in real time, bounded) until <paramref name="count"/> connections were accepted.</summary>
    public Link WaitLink(int count = 1)
    {
        Assert.True(SpinWait.SpinUntil(() => Links.Count >= count, 15_000), $"no connection {count} to the agent");
        // The count is one-based: 2 waits for the second connection and returns index 1.
        return Links[count - 1];
    }

    public void Dispose()
    {
        // An open link keeps its request handler inside Read, which would hold up the stop;
        // aborting makes the receive fail and lets the handler return.
        foreach (Link link in Links) link.Socket.Abort();
        Task.Run(async () =>
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            await app.StopAsync(patience.Token);
            await app.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
