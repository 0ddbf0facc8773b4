using System.Net.Sockets;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// Writes a socket's frames straight to its TCP socket, in order, without copying them. A frame sent "now" that
/// finds nothing waiting is written at once on the caller's thread without blocking (the pose batches of the tick
/// thread); other frames are written by a pool item, so that a broadcast to many sockets does not hold its room up.
/// Whatever waits goes out in one gathering send; what the socket cannot take yet waits for it to drain. The
/// websocket's own close and pong frames take the same queue, so nothing interleaves.
/// </summary>
internal sealed class SocketSender
{
    /// <summary>Frames written by one gathering send at most.</summary>
    private const int MaxGather = 64;

    private readonly Socket socket;
    private readonly object gate = new();
    private readonly Queue<Outgoing> waiting = new();
    private readonly List<ArraySegment<byte>> gather = new(3 * MaxGather);
    // The written-over byte of each gathered frame, one slot per frame of a send.
    private readonly byte[] values = new byte[MaxGather];
    private readonly TaskCompletionSource drained = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int written;
    private bool draining;
    private bool ended;
    private bool failed;

    public SocketSender(Socket socket)
    {
        this.socket = socket;
        // Sends from the caller's thread must never wait for the peer.
        socket.Blocking = false;
    }

    /// <summary>Told of each message frame once it is written or given up.</summary>
    public Action<Outgoing>? Sent { get; set; }

    /// <summary>Completes once <see cref="End"/> was called and everything queued before it is written (or the socket failed).</summary>
    public Task Drained => drained.Task;

    /// <summary>
    /// Queues a frame: with <paramref name="now"/> written at once on this thread when nothing waits, else by a pool
    /// item. False when it was refused, and the caller still holds it.
    /// </summary>
    public bool Enqueue(Outgoing item, bool now = true)
    {
        lock (gate)
        {
            if (failed || (ended && !item.Control))
                return false;
            waiting.Enqueue(item);
            if (draining)
                return true;
            if (now)
            {
                WriteWaiting(fromFile: true);
                if (failed || waiting.Count == 0)
                    return true;
            }
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem<SocketSender>(static sender => _ = sender.Drain(), this, preferLocal: false);
        return true;
    }

    /// <summary>Takes no more message frames; <see cref="Drained"/> completes once the queued ones are out.</summary>
    public void End()
    {
        lock (gate)
        {
            ended = true;
            if (!draining && waiting.Count == 0)
                drained.TrySetResult();
        }
    }

    private async Task Drain()
    {
        while (true)
        {
            ArraySegment<byte>[] rest;
            lock (gate)
            {
                if (!failed)
                    WriteWaiting();
                if (failed || waiting.Count == 0)
                {
                    draining = false;
                    if (ended || failed)
                        drained.TrySetResult();
                    return;
                }
                // The socket is full: the rest of the first frame goes out once it takes more.
                rest = Rest(waiting.Peek(), written);
            }
            int sent;
            try
            {
                sent = await socket.SendAsync(rest, SocketFlags.None);
                if (sent <= 0)
                    throw new SocketException((int)SocketError.ConnectionReset);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                lock (gate)
                {
                    Fail();
                    draining = false;
                }
                return;
            }
            lock (gate)
                Consume(sent);
        }
    }

    // Under the gate: one non-blocking gathering send of what waits; written frames are done, a partial one keeps its
    // offset. A lone frame in a memory file goes from there when the caller is the thread that put it there.
    private void WriteWaiting(bool fromFile = false)
    {
        while (waiting.Count > 0)
        {
            if (fromFile && waiting.Count == 1 && waiting.Peek() is { At: < 0, Frame.Pages: { } pages } head)
            {
                long took = pages.SendTo(socket.SafeHandle, head.Frame, written);
                if (took >= 0)
                {
                    int left = head.Frame.Length - written;
                    Consume((int)took);
                    if (took < left)
                        return;
                    continue;
                }
            }
            gather.Clear();
            int frames = 0;
            int offered = 0;
            foreach (Outgoing item in waiting)
            {
                int from = frames == 0 ? written : 0;
                WireFrame frame = item.Frame;
                int start = frame.Start + from;
                offered += frame.Length - from;
                if (item.At < 0 || start > item.At)
                {
                    gather.Add(new ArraySegment<byte>(frame.Buffer, start, frame.End - start));
                }
                else
                {
                    values[frames] = item.Value;
                    if (start < item.At)
                        gather.Add(new ArraySegment<byte>(frame.Buffer, start, item.At - start));
                    gather.Add(new ArraySegment<byte>(values, frames, 1));
                    gather.Add(new ArraySegment<byte>(frame.Buffer, item.At + 1, frame.End - item.At - 1));
                }
                if (++frames == MaxGather)
                    break;
            }
            int sent;
            SocketError error;
            try
            {
                sent = frames == 1 && gather.Count == 1
                    ? socket.Send(gather[0].AsSpan(), SocketFlags.None, out error)
                    : socket.Send(gather, SocketFlags.None, out error);
            }
            catch (ObjectDisposedException)
            {
                error = SocketError.Shutdown;
                sent = 0;
            }
            if (error is not (SocketError.Success or SocketError.WouldBlock))
            {
                Fail();
                return;
            }
            Consume(Math.Max(0, sent));
            if (sent < offered)
                return;
        }
    }

    // Under the gate: the first frames' bytes the socket took.
    private void Consume(int sent)
    {
        while (sent > 0 && waiting.Count > 0)
        {
            Outgoing head = waiting.Peek();
            int left = head.Frame.Length - written;
            if (sent < left)
            {
                written += sent;
                return;
            }
            sent -= left;
            waiting.Dequeue();
            written = 0;
            Done(head);
        }
    }

    // The bytes of a frame from an offset, for a send that outlives the gate.
    private static ArraySegment<byte>[] Rest(Outgoing item, int from)
    {
        WireFrame frame = item.Frame;
        int start = frame.Start + from;
        if (item.At < 0 || start > item.At)
            return [new ArraySegment<byte>(frame.Buffer, start, frame.End - start)];
        var tail = new ArraySegment<byte>(frame.Buffer, item.At + 1, frame.End - item.At - 1);
        ArraySegment<byte> value = new([item.Value]);
        return start == item.At ? [value, tail] : [new ArraySegment<byte>(frame.Buffer, start, item.At - start), value, tail];
    }

    private void Done(Outgoing item)
    {
        if (item.Control)
            item.Frame.Release();
        else
            Sent?.Invoke(item);
    }

    // Under the gate: everything waiting is given up.
    private void Fail()
    {
        failed = true;
        while (waiting.TryDequeue(out Outgoing item))
            Done(item);
        written = 0;
        drained.TrySetResult();
    }
}

/// <summary>A queued frame: its prebuilt bytes, with the byte at <see cref="At"/> (in its buffer, -1 for none) written as <see cref="Value"/>; a control frame is the websocket's own.</summary>
internal readonly record struct Outgoing(WireFrame Frame, int At, byte Value, bool Control = false);
