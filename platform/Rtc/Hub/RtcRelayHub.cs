using System.Net.WebSockets;
using NorvexVR.Engine;

namespace NorvexVR.Platform.Rtc;

/// <summary>
/// Members meet through the room server's relay: one websocket per member at "/rtc?channel=…&amp;uid=…".
/// Joining returns at once; the socket opens in the background and a failure reaches the peer as a lost
/// link. Sound waits in a bounded queue (the oldest dropped), a picture replaces one not yet sent. Every
/// message that arrives is checked from its header before it is read, and only announced members are heard.
/// </summary>
public sealed class RtcRelayHub(Uri server) : IRtcHub
{
    /// <summary>The relay's address, "ws://host:port/rtc".</summary>
    public Uri Server { get; } = server;

    public IRtcHubLink Join(string channel, uint uid, IRtcHubPeer peer)
    {
        var link = new Link(new Uri(Server, $"?channel={Uri.EscapeDataString(channel)}&uid={uid}"), uid, peer);
        link.Start();
        return link;
    }

    /// <summary>The relay of a room server at "ws://host:port/…": the same host and port, path "/rtc".</summary>
    public static Uri RelayOf(Uri roomServer) => new UriBuilder(roomServer) { Scheme = roomServer.Scheme == "wss" ? "wss" : "ws", Path = "/rtc", Query = "" }.Uri;

    sealed class Link(Uri address, uint uid, IRtcHubPeer peer) : IRtcHubLink
    {
        const int SoundQueue = 100;

        readonly ClientWebSocket socket = new();
        readonly CancellationTokenSource stop = new();
        readonly object gate = new();
        readonly Queue<byte[]> sounds = new();
        readonly Queue<byte[]> notes = new();
        readonly SemaphoreSlim ready = new(0);
        readonly HashSet<uint> members = [];
        byte[]? picture;
        volatile bool open;
        int disposed;

        public void Start() => _ = Task.Run(Run);

        async Task Run()
        {
            try
            {
                await socket.ConnectAsync(address, stop.Token);
                open = true;
                var sender = Task.Run(SendLoop);
                await ReceiveLoop();
                await sender;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
            catch (Exception e) when (e is WebSocketException or IOException or InvalidOperationException or OperationCanceledException)
            {
                if (Volatile.Read(ref disposed) == 0) peer.LinkLost(e.Message);
            }
            finally
            {
                open = false;
                ready.Release();
            }
        }

        async Task ReceiveLoop()
        {
            var buffer = new RtcReceiveBuffer();
            while (!stop.IsCancellationRequested)
            {
                var (length, skipped) = await RtcWire.ReceiveAsync(socket, buffer, stop.Token);
                if (length < 0)
                {
                    if (Volatile.Read(ref disposed) == 0) peer.LinkLost("the relay closed the link");
                    return;
                }
                if (skipped is not null)
                {
                    Debug.LogWarning($"Rtc: a relay message was dropped: {skipped}");
                    continue;
                }
                Deliver(buffer.Body.AsSpan(0, length));
            }
        }

        void Deliver(ReadOnlySpan<byte> m)
        {
            uint from = RtcWire.UidOf(m);
            switch (m[0])
            {
                case RtcWire.Joined:
                    if (from != uid && members.Add(from)) peer.MemberJoined(from);
                    break;
                case RtcWire.Left:
                    if (members.Remove(from)) peer.MemberLeft(from);
                    break;
                case RtcWire.Audio when members.Contains(from):
                    peer.Audio(from, m[RtcWire.HeaderBytes], m[RtcWire.AudioHeaderBytes..]);
                    break;
                case RtcWire.Video when members.Contains(from):
                    int w = BitConverter.ToInt32(m[RtcWire.HeaderBytes..]), h = BitConverter.ToInt32(m[(RtcWire.HeaderBytes + 4)..]);
                    peer.Video(from, w, h, m[RtcWire.VideoHeaderBytes..]);
                    break;
                case RtcWire.Note when members.Contains(from):
                    peer.Note(from, m[RtcWire.NoteHeaderBytes..]);
                    break;
                default:
                    Debug.LogWarning($"Rtc: a relay message from an unknown member {from} was dropped");
                    break;
            }
        }

        async Task SendLoop()
        {
            while (!stop.IsCancellationRequested)
            {
                await ready.WaitAsync(stop.Token);
                if (!open) return;
                while (Next() is { } m) await socket.SendAsync(m, WebSocketMessageType.Binary, true, stop.Token);
            }
        }

        byte[]? Next()
        {
            lock (gate)
            {
                if (notes.Count > 0) return notes.Dequeue();
                if (sounds.Count > 0) return sounds.Dequeue();
                var p = picture;
                picture = null;
                return p;
            }
        }

        public void SendAudio(byte stream, ReadOnlySpan<byte> pcm)
        {
            if (!open || pcm.Length == 0 || pcm.Length > RtcWire.MaxAudioBytes) return;
            var m = RtcWire.AudioMessage(uid, stream, pcm);
            lock (gate)
            {
                while (sounds.Count >= SoundQueue) sounds.Dequeue();
                sounds.Enqueue(m);
            }
            ready.Release();
        }

        public void SendVideo(int width, int height, ReadOnlySpan<byte> rgba)
        {
            if (!open || rgba.Length != width * height * 4 || rgba.Length > RtcWire.MaxVideoBytes) return;
            var m = RtcWire.VideoMessage(uid, width, height, rgba);
            lock (gate) picture = m;
            ready.Release();
        }

        public void SendNote(ReadOnlySpan<byte> note)
        {
            // notes wait for the socket to open: they announce the member
            if (Volatile.Read(ref disposed) == 1 || note.Length is 0 or > RtcWire.MaxNoteBytes) return;
            var m = RtcWire.NoteMessage(uid, note);
            lock (gate)
            {
                while (notes.Count >= SoundQueue) notes.Dequeue();
                notes.Enqueue(m);
            }
            ready.Release();
        }

        // Leaving never waits on the socket: the close goes out in the background.
        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 1) return;
            open = false;
            ready.Release();
            _ = Task.Run(async () =>
            {
                try
                {
                    using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                    if (socket.State == WebSocketState.Open) await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", bounded.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException) { }
                stop.Cancel();
                socket.Dispose();
            });
        }
    }
}
