using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace NorvexVR.Tools.CloudViewer;

/// <summary>How the viewer's messages reach the host: one message in, one message out.</summary>
public interface IViewerChannel : IDisposable
{
    /// <summary>Sends one message; false when it could not go out (no host link).</summary>
    bool Send(string text);

    /// <summary>Waits up to <paramref name="left"/> for one message; null when none came.</summary>
    string? Receive(TimeSpan left);
}

/// <summary>The host's UDP channel: one datagram is one message.</summary>
public sealed class UdpViewerChannel(IPEndPoint host) : IViewerChannel
{
    readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));

    public bool Send(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        socket.Send(bytes, bytes.Length, host);
        return true;
    }

    public string? Receive(TimeSpan left)
    {
        socket.Client.ReceiveTimeout = Math.Max(1, (int)Math.Min(left.TotalMilliseconds, 500));
        try
        {
            IPEndPoint? from = null;
            return Encoding.UTF8.GetString(socket.Receive(ref from));
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock or SocketError.ConnectionReset)
        {
            return null;
        }
    }

    public void Dispose() => socket.Dispose();
}

/// <summary>
/// A websocket server on loopback that the host (or its vendor stand-in) connects to, on any path ("/",
/// "/inner/data_channel"). The newest link is the host; text and binary frames are both read, sends go as text
/// frames. With <c>base64</c> every message travels as the Base64 text of its UTF-8 bytes both ways.
/// </summary>
public sealed class WebSocketViewerChannel : IViewerChannel
{
    readonly WebApplication app;
    readonly BlockingCollection<string> inbox = new();
    readonly object gate = new();
    readonly bool base64;
    readonly TextWriter log;
    WebSocket? host;

    WebSocketViewerChannel(WebApplication app, bool base64, TextWriter log)
    {
        this.app = app;
        this.base64 = base64;
        this.log = log;
    }

    public int Port { get; private set; }

    /// <summary>Starts listening on <paramref name="address"/>:<paramref name="port"/> (0: a free port).</summary>
    public static WebSocketViewerChannel Start(IPAddress address, int port, bool base64, TextWriter log)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(address, port));
        builder.Logging.ClearProviders();
        WebApplication app = builder.Build();
        var channel = new WebSocketViewerChannel(app, base64, log);
        app.UseWebSockets();
        app.Run(channel.Accept);
        app.StartAsync().GetAwaiter().GetResult();
        channel.Port = new Uri(app.Urls.First()).Port;
        return channel;
    }

    async Task Accept(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        lock (gate) host = socket;
        log.WriteLine("host linked at " + context.Request.Path);
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                WebSocketReceiveResult result = await socket.ReceiveAsync(buffer, context.RequestAborted);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
                    break;
                }
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage) continue;
                string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                if (base64) text = Decode(text);
                inbox.Add(text);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        lock (gate)
            if (ReferenceEquals(host, socket)) host = null;
        log.WriteLine("host link ended");
    }

    string Decode(string text)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(text.TrimEnd('\0')));
        }
        catch (FormatException)
        {
            log.WriteLine($"a message ({text.Length} characters) is no Base64");
            return text;
        }
    }

    public bool Send(string text)
    {
        WebSocket? socket;
        // a host that is still starting has not linked yet: wait for it a while
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            lock (gate) socket = host;
            if (socket is not null || DateTime.UtcNow >= until) break;
            Thread.Sleep(50);
        }
        if (socket is null) return false;
        string wire = base64 ? Convert.ToBase64String(Encoding.UTF8.GetBytes(text)) : text;
        try
        {
            lock (socket) socket.SendAsync(Encoding.UTF8.GetBytes(wire), WebSocketMessageType.Text, true, default).GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            return false;
        }
    }

    public string? Receive(TimeSpan left) =>
        inbox.TryTake(out string? text, (int)Math.Clamp(left.TotalMilliseconds, 1, 500)) ? text : null;

    public void Dispose()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try
        {
            app.StopAsync(patience.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
