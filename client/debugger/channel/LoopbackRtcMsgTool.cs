using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace NorvexVR.Client.Debugger;

/// <summary>
/// Stand-in for the channel plug-in over TCP: the client listens (on loopback unless told otherwise) and keeps
/// one peer at a time. Each plug-in message is one frame: a 4-byte little-endian length, then the envelope's
/// UTF-8 bytes. Sends are serialised under a lock; frames above <see cref="MaxFrameBytes"/> close the link.
/// </summary>
public sealed class LoopbackRtcMsgTool : IRtcMsgTool
{
    /// <summary>Largest single message; bigger ones travel as split runs.</summary>
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    readonly TcpListener listener;
    readonly object sendLock = new();
    readonly CancellationTokenSource stop = new();
    CancellationTokenSource wake = new();
    Action<byte[]>? callback;
    TcpClient? peer;
    NetworkStream? stream;

    public LoopbackRtcMsgTool(IPAddress address, int port)
    {
        listener = new TcpListener(address, port);
        listener.Start(1);
    }

    public IPEndPoint LocalEndpoint => (IPEndPoint)listener.LocalEndpoint;

    public event Action? PeerConnected;

    public void RegisterBinaryCallback(Action<byte[]> callback) => this.callback = callback;

    public int WaitForRead(int milliseconds)
    {
        using var timeout = milliseconds >= 0 ? new CancellationTokenSource(milliseconds) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, Volatile.Read(ref wake).Token, timeout.Token);
        try
        {
            var s = stream ?? Accept(linked.Token);
            var header = new byte[4];
            s.ReadExactlyAsync(header, linked.Token).AsTask().GetAwaiter().GetResult();
            int length = BinaryPrimitives.ReadInt32LittleEndian(header);
            if (length < 0 || length > MaxFrameBytes) { DropPeer(); return 0; }
            var body = new byte[length];
            s.ReadExactlyAsync(body, linked.Token).AsTask().GetAwaiter().GetResult();
            callback?.Invoke(body);
            return 1;
        }
        catch (OperationCanceledException)
        {
            if (wake.IsCancellationRequested) Interlocked.Exchange(ref wake, new CancellationTokenSource()).Dispose();
            return 0;
        }
        catch (Exception e) when (e is IOException or SocketException or EndOfStreamException or ObjectDisposedException)
        {
            DropPeer();
            return 0;
        }
    }

    NetworkStream Accept(CancellationToken token)
    {
        var client = listener.AcceptTcpClientAsync(token).AsTask().GetAwaiter().GetResult();
        client.NoDelay = true;
        lock (sendLock)
        {
            peer = client;
            stream = client.GetStream();
        }
        PeerConnected?.Invoke();
        return stream;
    }

    void DropPeer()
    {
        lock (sendLock)
        {
            stream?.Dispose();
            peer?.Dispose();
            stream = null;
            peer = null;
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
        DropPeer();
        listener.Stop();
    }

    public void Dispose() => Clear();
}
