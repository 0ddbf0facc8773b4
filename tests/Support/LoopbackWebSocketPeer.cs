/*
 * Runs a Kestrel server that upgrades each request to a websocket and hands it to the caller's
 * delegate, which plays the remote side of the conversation.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace NorvexVR.Tests.Support;

public static class LoopbackWebSocketPeer
{
    /// <summary>A websocket peer on 127.0.0.2, on every path, that talks to each client, then closes.</summary>
    public static async Task<(WebApplication App, int Port)> Start(Func<WebSocket, Task> talk)
    {
        (WebApplication app, string url) = await LoopbackKestrel.StartAsync(a =>
        {
            a.UseWebSockets();
            a.Run(async context =>
            {
                using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
                await talk(socket);
                // Sends the close frame without waiting for the client's own, so a client that
                // never answers cannot hold the request open.
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            });
        }, "127.0.0.2");
        return (app, new Uri(url).Port);
    }
}
