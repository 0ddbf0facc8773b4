namespace NorvexVR.Engine;

/// <summary>Decoded sound between the decoder's reader thread and the audio thread; both hold the lock only to copy.</summary>
internal sealed class AudioRing(int capacity)
{
    readonly float[] ring = new float[capacity];
    readonly object gate = new();
    int head, count;
    bool closed;

    public int Count
    {
        get { lock (gate) return count; }
    }

    /// <summary>
    /// Adds values. When the ring is full, the oldest values give way while <paramref name="dropWhenFull"/>
    /// says so (playing: the sound stays with the picture); otherwise (paused) the writer waits for room.
    /// </summary>
    public void Write(ReadOnlySpan<float> values, Func<bool> dropWhenFull)
    {
        while (values.Length > 0)
        {
            lock (gate)
            {
                if (closed) return;
                int room = ring.Length - count;
                if (room == 0)
                {
                    if (!dropWhenFull())
                    {
                        Monitor.Wait(gate, 50);
                        continue;
                    }
                    int drop = Math.Min(values.Length, ring.Length);
                    head = (head + drop) % ring.Length;
                    count -= drop;
                    room = drop;
                }
                int n = Math.Min(room, values.Length);
                int tail = (head + count) % ring.Length;
                int first = Math.Min(n, ring.Length - tail);
                values[..first].CopyTo(ring.AsSpan(tail));
                values[first..n].CopyTo(ring);
                count += n;
                values = values[n..];
            }
        }
    }

    /// <summary>Takes up to <paramref name="into"/>'s length; returns how many.</summary>
    public int Read(Span<float> into)
    {
        lock (gate)
        {
            int n = Math.Min(into.Length, count);
            int first = Math.Min(n, ring.Length - head);
            ring.AsSpan(head, first).CopyTo(into);
            ring.AsSpan(0, n - first).CopyTo(into[first..]);
            head = (head + n) % ring.Length;
            count -= n;
            if (n > 0) Monitor.PulseAll(gate);
            return n;
        }
    }

    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }
}
