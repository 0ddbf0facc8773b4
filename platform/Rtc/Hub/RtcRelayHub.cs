using System.Net.WebSockets;
using NorvexVR.Engine;

namespace NorvexVR.Platform.Rtc;

/// <summary>
/// Members meet through the room server's relay: one websocket per member at "/rtc?channel=…&amp;uid=…".
/// Joining returns at once; the socket opens in the background and a failure reaches the peer as a lost
/// link. Sound waits in a bounded queue (the oldest dropped), a picture replaces one not yet sent; pictures go
/// out of two reused buffers and come in straight into arrays the peer keeps. Every message that arrives is
/// checked from its header before it is read, and only announced members are heard.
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
        // the picture waiting to go out, and one already sent that the next picture is written into
        byte[]? picture, spare;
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
            var buffer = new RtcReceiveBuffer(splitPictures: true);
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
                Deliver(buffer, length);
            }
        }

        void Deliver(RtcReceiveBuffer buffer, int length)
        {
            // a picture's body holds its header only: the pixels are apart
            var m = buffer.Body.AsSpan(0, buffer.Body[0] == RtcWire.Video ? RtcWire.VideoHeaderBytes : length);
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
                    // the peer keeps the pixels and lends back an array for the next picture
                    buffer.SwapPixels(peer.KeepVideo(from, w, h, buffer.Pixels));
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
                while (Next() is { } m)
                {
                    await socket.SendAsync(m, WebSocketMessageType.Binary, true, stop.Token);
                    if (m[0] != RtcWire.Video) continue;
                    lock (gate) spare ??= m;
                }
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
            var m = PictureBuffer(rgba.Length);
            RtcWire.WriteVideoHeader(m, uid, width, height);
            rgba.CopyTo(m.AsSpan(RtcWire.VideoHeaderBytes));
            Queue(m);
        }

        public void SendVideo<TState>(int width, int height, TState state, System.Buffers.SpanAction<byte, TState> write)
        {
            int length = width * height * 4;
            if (!open || width <= 0 || height <= 0 || length > RtcWire.MaxVideoBytes) return;
            var m = PictureBuffer(length);
            RtcWire.WriteVideoHeader(m, uid, width, height);
            write(m.AsSpan(RtcWire.VideoHeaderBytes), state);
            Queue(m);
        }

        // a picture not yet sent is written over; else the one sent last, else a new buffer
        byte[] PictureBuffer(int pixels)
        {
            byte[]? m;
            lock (gate)
            {
                m = picture ?? spare;
                if (ReferenceEquals(m, picture)) picture = null;
                else spare = null;
            }
            return m is not null && m.Length == RtcWire.VideoHeaderBytes + pixels ? m : GC.AllocateUninitializedArray<byte>(RtcWire.VideoHeaderBytes + pixels);
        }

        void Queue(byte[] m)
        {
            lock (gate)
            {
                // another sender's picture queued meanwhile is replaced and kept for the next
                if (picture is not null) spare ??= picture;
                picture = m;
            }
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
