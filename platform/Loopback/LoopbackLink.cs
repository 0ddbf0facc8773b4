using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using NorvexVR.Engine;

namespace NorvexVR.Platform.Loopback;

/// <summary>
/// The stand-ins' backend: a websocket link to a viewer listening on ws://127.0.0.1:PORT/ (tools/CloudViewer's
/// websocket server), which plays the vendor's far side. Its own thread connects (again after a loss, with
/// growing pauses), reads each message and raises <see cref="Received"/> there, in order; sends queue and go
/// out from a sender task, so no caller waits on the socket.
/// </summary>
public sealed class LoopbackLink : IDisposable
{
    /// <summary>The viewer's port for the stand-ins (0: no backend); set from the command line.</summary>
    public static int Port;

    readonly Uri url;
    readonly string name;
    readonly CancellationTokenSource stop = new();
    readonly BlockingCollection<string> outbox = new(4096);
    readonly Thread keeper;
    volatile ClientWebSocket? open;

    /// <summary>The link opened (on the link's thread).</summary>
    public event Action? Opened;
    /// <summary>One message, text or binary frame as UTF-8 text (on the link's thread).</summary>
    public event Action<string>? Received;
    /// <summary>An open link ended (on the link's thread).</summary>
    public event Action? Closed;

    LoopbackLink(int port, string name)
    {
        url = new Uri($"ws://127.0.0.1:{port}/");
        this.name = name;
        keeper = new Thread(Keep) { IsBackground = true, Name = name + " backend" };
    }

    /// <summary>A link to the configured viewer, or none when no port is set.</summary>
    public static LoopbackLink? Configured(string name) => Port is > 0 and <= 65535 ? new LoopbackLink(Port, name) : null;

    public bool IsOpen => open?.State == WebSocketState.Open;

    /// <summary>Starts connecting; call after subscribing.</summary>
    public LoopbackLink Start()
    {
        keeper.Start();
        return this;
    }

    /// <summary>Queues one message for the viewer; false when the link is not open (the message is dropped).</summary>
    public bool Send(string text) => IsOpen && !stop.IsCancellationRequested && outbox.TryAdd(text);

    void Keep()
    {
        var pause = TimeSpan.FromMilliseconds(250);
        while (!stop.IsCancellationRequested)
        {
            using var socket = new ClientWebSocket();
            try
            {
                socket.ConnectAsync(url, stop.Token).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
            {
                if (stop.Token.WaitHandle.WaitOne(pause)) return;
                pause = TimeSpan.FromMilliseconds(Math.Min(pause.TotalMilliseconds * 2, 2000));
                continue;
            }
            pause = TimeSpan.FromMilliseconds(250);
            Debug.Log($"{name}: the loopback viewer at {url} is linked");
            open = socket;
            Task sender = Task.Run(() => SendAll(socket));
            Raise(Opened);
            Read(socket);
            open = null;
            socket.Abort();
            sender.Wait();
            if (stop.IsCancellationRequested) return;
            Debug.Log($"{name}: the loopback viewer left");
            Raise(Closed);
        }
    }

    void Raise(Action? handler)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogError($"{name}: a link event failed: {e.Message}");
        }
    }

    void Read(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                WebSocketReceiveResult result = socket.ReceiveAsync(buffer, stop.Token).GetAwaiter().GetResult();
                if (result.MessageType == WebSocketMessageType.Close) return;
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage) continue;
                string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                try
                {
                    Received?.Invoke(text);
                }
                catch (Exception e)
                {
                    Debug.LogError($"{name}: a received message failed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    async Task SendAll(ClientWebSocket socket)
    {
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                if (!outbox.TryTake(out string? text, 100)) continue;
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        open?.Abort();
        if (keeper.IsAlive && Thread.CurrentThread != keeper) keeper.Join(3000);
    }
}
