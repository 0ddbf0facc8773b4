using System.Net.Sockets;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// Writes a socket's frames straight to its TCP socket, in order. A frame that finds nothing waiting is written at
/// once on the caller's thread, without blocking (one gathering send, no copy); what the socket cannot take yet
/// waits in order for a background drain. The websocket's own close and pong frames take the same queue, so
/// nothing interleaves.
/// </summary>
internal sealed class SocketSender
{
    private readonly Socket socket;
    private readonly object gate = new();
    private readonly Queue<Outgoing> waiting = new();
    private readonly ArraySegment<byte>[] three = new ArraySegment<byte>[3];
    private readonly ArraySegment<byte>[] two = new ArraySegment<byte>[2];
    private readonly byte[] oneByte = new byte[1];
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

    /// <summary>Queues a frame (written at once when nothing waits); false when it was refused, and the caller still holds it.</summary>
    public bool Enqueue(Outgoing item)
    {
        lock (gate)
        {
            if (failed || (ended && !item.Control))
                return false;
            if (draining || waiting.Count > 0)
            {
                waiting.Enqueue(item);
                return true;
            }
            int sent = TryWrite(item, 0);
            if (sent < 0)
            {
                Fail();
                return false;
            }
            if (sent == item.Frame.Length)
            {
                Done(item);
                return true;
            }
            waiting.Enqueue(item);
            written = sent;
            draining = true;
        }
        _ = Drain();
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
            Outgoing item;
            int from;
            lock (gate)
            {
                if (failed || waiting.Count == 0)
                {
                    draining = false;
                    if (ended || failed)
                        drained.TrySetResult();
                    return;
                }
                item = waiting.Peek();
                from = written;
            }
            try
            {
                while (from < item.Frame.Length)
                {
                    int sent = await socket.SendAsync(Pieces(item, from).ToArray(), SocketFlags.None);
                    if (sent <= 0)
                        throw new SocketException((int)SocketError.ConnectionReset);
                    from += sent;
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                lock (gate)
                    Fail();
                return;
            }
            lock (gate)
            {
                waiting.Dequeue();
                written = 0;
                Done(item);
                // What came meanwhile goes out at once where the socket takes it.
                while (waiting.Count > 0)
                {
                    Outgoing next = waiting.Peek();
                    int sent = TryWrite(next, 0);
                    if (sent < 0)
                    {
                        Fail();
                        return;
                    }
                    if (sent < next.Frame.Length)
                    {
                        written = sent;
                        break;
                    }
                    waiting.Dequeue();
                    Done(next);
                }
            }
        }
    }

    // One non-blocking send of the item's bytes from the given offset: the bytes taken, 0 when the socket is full, -1 when it failed.
    private int TryWrite(Outgoing item, int from)
    {
        try
        {
            SocketError error;
            int sent;
            WireFrame frame = item.Frame;
            if (item.At < 0)
                sent = socket.Send(frame.Buffer.AsSpan(frame.Start + from, frame.Length - from), SocketFlags.None, out error);
            else
                sent = socket.Send(Pieces(item, from), SocketFlags.None, out error);
            if (error == SocketError.WouldBlock)
                return Math.Max(0, sent);
            return error == SocketError.Success ? sent : -1;
        }
        catch (ObjectDisposedException)
        {
            return -1;
        }
    }

    // The item's bytes from an offset: the frame's own bytes, with the one at At written as Value.
    private ArraySegment<byte>[] Pieces(Outgoing item, int from)
    {
        WireFrame frame = item.Frame;
        int start = frame.Start + from;
        if (item.At < 0 || start > item.At)
            return [new ArraySegment<byte>(frame.Buffer, start, frame.End - start)];
        oneByte[0] = item.Value;
        var tail = new ArraySegment<byte>(frame.Buffer, item.At + 1, frame.End - item.At - 1);
        if (start == item.At)
        {
            two[0] = new ArraySegment<byte>(oneByte);
            two[1] = tail;
            return two;
        }
        three[0] = new ArraySegment<byte>(frame.Buffer, start, item.At - start);
        three[1] = new ArraySegment<byte>(oneByte);
        three[2] = tail;
        return three;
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
