namespace NorvexVR.Engine;

/// <summary>Decoded sound between the decoder's reader thread and the audio thread; both hold the lock only to copy.</summary>
internal sealed class AudioRing(int capacity)
{
    readonly SampleRing<float> ring = new(capacity);
    readonly object gate = new();
    bool closed;

    public int Count
    {
        get { lock (gate) return ring.Count; }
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
                int room = ring.Free;
                if (room == 0)
                {
                    if (!dropWhenFull())
                    {
                        Monitor.Wait(gate, 50);
                        continue;
                    }
                    room = Math.Min(values.Length, ring.Capacity);
                    ring.DropOldest(room);
                }
                int n = Math.Min(room, values.Length);
                ring.Write(values[..n]);
                values = values[n..];
            }
        }
    }

    /// <summary>Takes up to <paramref name="into"/>'s length; returns how many.</summary>
    public int Read(Span<float> into)
    {
        lock (gate)
        {
            int n = ring.Read(into);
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
