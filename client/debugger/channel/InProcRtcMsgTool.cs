/*
 * Joins two ends in memory through a pair of crossed channels, so that no network is needed. A
 * send queues the array in the other end's inbox, where WaitForRead passes it to the callback, or
 * Read and TryRead return it directly. The array itself is passed on, not a copy, so a sender must
 * not change it afterwards.
 */
using System.Threading.Channels;

namespace NorvexVR.Client.Debugger;

/// <summary>An in-process pair of plug-in ends for tests: what one end sends, the other reads.</summary>
public sealed class InProcRtcMsgTool : IRtcMsgTool
{
    readonly Channel<byte[]> inbox, outbox;
    readonly CancellationTokenSource stop = new();
    CancellationTokenSource wake = new();
    Action<byte[]>? callback;

    InProcRtcMsgTool(Channel<byte[]> inbox, Channel<byte[]> outbox)
    {
        this.inbox = inbox;
        this.outbox = outbox;
    }

    /// <summary>Two connected ends: the client's and the tool's.</summary>
    public static (InProcRtcMsgTool client, InProcRtcMsgTool tool) CreatePair()
    {
        var a = Channel.CreateUnbounded<byte[]>();
        var b = Channel.CreateUnbounded<byte[]>();
        // The crossing makes the link: a is the client's inbox and the tool's outbox, b the
        // reverse.
        return (new InProcRtcMsgTool(a, b), new InProcRtcMsgTool(b, a));
    }

    public event Action? PeerConnected;

    /// <summary>Tells the client end that a new peer took over.</summary>
    public void SimulatePeerConnected() => PeerConnected?.Invoke();

    public void RegisterBinaryCallback(Action<byte[]> callback) => this.callback = callback;

    public int WaitForRead(int milliseconds)
    {
        using var timeout = milliseconds >= 0 ? new CancellationTokenSource(milliseconds) : new CancellationTokenSource();
        // Three things can end the wait: Clear on this end, NoticeForRead, or the timeout, which a
        // negative value leaves unset.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, Volatile.Read(ref wake).Token, timeout.Token);
        try
        {
            var data = inbox.Reader.ReadAsync(linked.Token).AsTask().GetAwaiter().GetResult();
            callback?.Invoke(data);
            return 1;
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            // A cancelled source stays cancelled, so it is swapped for a new one; otherwise each
            // later wait would return 0 at once.
            if (wake.IsCancellationRequested) Interlocked.Exchange(ref wake, new CancellationTokenSource()).Dispose();
            return 0;
        }
    }

    /// <summary>Reads the next message without a callback; none after <paramref name="milliseconds"/>.</summary>
    public byte[]? Read(int milliseconds = 5000)
    {
        using var timeout = new CancellationTokenSource(milliseconds);
        try { return inbox.Reader.ReadAsync(timeout.Token).AsTask().GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { return null; }
    }

    public bool TryRead(out byte[]? data) => inbox.Reader.TryRead(out data);

    public bool C_SendRawBinary(byte[] data) => outbox.Writer.TryWrite(data);

    public bool WriteRawBinary(byte[] data) => outbox.Writer.TryWrite(data);

    public void NoticeForRead(bool bServer) => Volatile.Read(ref wake).Cancel();

    public void Clear()
    {
        stop.Cancel();
        // The other end can still read what is already queued; further sends from this end return
        // false.
        outbox.Writer.TryComplete();
    }

    public void Dispose() => Clear();
}
