using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace NorvexVR.Tests.Support;

public static class LoopbackWebSocketPeer
{
    /// <summary>A websocket peer on 127.0.0.2, on every path, that talks to each client, then closes.</summary>
    public static async Task<(WebApplication App, int Port)> Start(Func<WebSocket, Task> talk)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Parse("127.0.0.2"), 0));
        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.Run(async context =>
        {
            using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
            await talk(socket);
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        });
        await app.StartAsync();
        var server = (IServer)app.Services.GetService(typeof(IServer))!;
        return (app, new Uri(server.Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port);
    }
}
