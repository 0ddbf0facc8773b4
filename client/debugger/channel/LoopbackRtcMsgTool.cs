using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace NorvexVR.Client.Debugger;

/// <summary>
/// Stand-in for the channel plug-in over TCP: the client listens (on loopback unless told otherwise) and keeps
/// one peer at a time. Each plug-in message is one frame: a 4-byte little-endian length, then the envelope's
/// UTF-8 bytes. Sends are serialised under a lock; frames above <see cref="MaxFrameBytes"/> close the link.
/// A peer that has not logged in is replaced by the next one that connects, is dropped after
/// <see cref="LoginTimeout"/>, and may send frames of at most <see cref="MaxLoginFrameBytes"/>; while a
/// logged-in peer holds the link, new connections are closed.
/// </summary>
public sealed class LoopbackRtcMsgTool : IRtcMsgTool
{
    /// <summary>Largest single message; bigger ones travel as split runs.</summary>
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    readonly TcpListener listener;
    readonly object sendLock = new();
    // taken before sendLock: the swap to a new peer and the hand-over of a frame never interleave
    readonly object peerLock = new();
    readonly CancellationTokenSource stop = new();
    readonly SemaphoreSlim arrived = new(0);
    CancellationTokenSource wake = new();
    Action<byte[]>? callback;
    TcpClient? peer;
    NetworkStream? stream;
    volatile bool trusted;

    public LoopbackRtcMsgTool(IPAddress address, int port)
    {
        listener = new TcpListener(address, port);
        listener.Start(8);
        _ = AcceptLoop();
    }

    public IPEndPoint LocalEndpoint => (IPEndPoint)listener.LocalEndpoint;

    /// <summary>Time a new peer has to log in.</summary>
    public TimeSpan LoginTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Largest frame taken from a peer that has not logged in.</summary>
    public int MaxLoginFrameBytes { get; init; } = 2 * 1024 * 1024;

    public event Action? PeerConnected;

    public void RegisterBinaryCallback(Action<byte[]> callback) => this.callback = callback;

    public void SetPeerTrusted(bool value) => trusted = value;

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            client.NoDelay = true;
            TcpClient? old;
            lock (peerLock)
            {
                lock (sendLock)
                {
                    if (stream is not null && trusted)
                    {
                        client.Dispose();
                        continue;
                    }
                    old = peer;
                    stream?.Dispose();
                    peer = client;
                    stream = client.GetStream();
                    trusted = false;
                }
                PeerConnected?.Invoke();
            }
            old?.Dispose();
            arrived.Release();
            _ = DropIfNotLoggedIn(client);
        }
    }

    async Task DropIfNotLoggedIn(TcpClient client)
    {
        try { await Task.Delay(LoginTimeout, stop.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        if (!trusted) DropPeer(client);
    }

    public int WaitForRead(int milliseconds)
    {
        using var timeout = milliseconds >= 0 ? new CancellationTokenSource(milliseconds) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, Volatile.Read(ref wake).Token, timeout.Token);
        NetworkStream? s = null;
        try
        {
            while ((s = Volatile.Read(ref stream)) is null) arrived.Wait(linked.Token);
            var header = new byte[4];
            s.ReadExactlyAsync(header, linked.Token).AsTask().GetAwaiter().GetResult();
            int length = BinaryPrimitives.ReadInt32LittleEndian(header);
            if (length < 0 || length > (trusted ? MaxFrameBytes : MaxLoginFrameBytes)) { DropPeer(s); return 0; }
            var body = new byte[length];
            s.ReadExactlyAsync(body, linked.Token).AsTask().GetAwaiter().GetResult();
            lock (peerLock)
            {
                // a frame read from a peer that has just been replaced is not handed on
                if (s != stream) return 0;
                callback?.Invoke(body);
            }
            return 1;
        }
        catch (OperationCanceledException)
        {
            if (wake.IsCancellationRequested) Interlocked.Exchange(ref wake, new CancellationTokenSource()).Dispose();
            return 0;
        }
        catch (Exception e) when (e is IOException or SocketException or EndOfStreamException or ObjectDisposedException)
        {
            if (s is not null) DropPeer(s);
            return 0;
        }
    }

    void DropPeer(NetworkStream which)
    {
        lock (sendLock)
        {
            if (which != stream) { which.Dispose(); return; }
            stream.Dispose();
            peer?.Dispose();
            stream = null;
            peer = null;
        }
    }

    void DropPeer(TcpClient which)
    {
        lock (sendLock)
        {
            if (which != peer || stream is null) return;
            DropPeer(stream);
        }
    }

    public bool C_SendRawBinary(byte[] data)
    {
        lock (sendLock)
        {
            if (stream is null) return false;
            try
            {
                Span<byte> header = stackalloc byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(header, data.Length);
                stream.Write(header);
                stream.Write(data);
                return true;
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                return false;
            }
        }
    }

    public bool WriteRawBinary(byte[] data) => C_SendRawBinary(data);

    public void NoticeForRead(bool bServer) => Volatile.Read(ref wake).Cancel();

    public void Clear()
    {
        stop.Cancel();
        lock (sendLock)
            if (stream is not null) DropPeer(stream);
        listener.Stop();
    }

    public void Dispose() => Clear();
}
