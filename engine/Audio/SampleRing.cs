namespace NorvexVR.Engine;

/// <summary>A bounded ring of samples, oldest first, where the oldest give way when it is full; callers lock around it.</summary>
public sealed class SampleRing<T>(int capacity) where T : struct
{
    readonly T[] data = new T[capacity];
    int start, count;

    public int Count => count;

    /// <summary>How many samples fit before the oldest give way.</summary>
    public int Free => data.Length - count;

    public int Capacity => data.Length;

    /// <summary>Appends the samples; of a run longer than the ring only its newest samples stay.</summary>
    public void Write(ReadOnlySpan<T> samples)
    {
        if (samples.Length >= data.Length)
        {
            samples[^data.Length..].CopyTo(data);
            start = 0;
            count = data.Length;
            return;
        }
        int drop = count + samples.Length - data.Length;
        if (drop > 0) DropOldest(drop);
        int end = (start + count) % data.Length;
        int first = Math.Min(samples.Length, data.Length - end);
        samples[..first].CopyTo(data.AsSpan(end));
        samples[first..].CopyTo(data);
        count += samples.Length;
    }

    /// <summary>Moves up to <c>into.Length</c> samples out, oldest first; returns how many.</summary>
    public int Read(Span<T> into)
    {
        int n = Math.Min(into.Length, count);
        int first = Math.Min(n, data.Length - start);
        data.AsSpan(start, first).CopyTo(into);
        data.AsSpan(0, n - first).CopyTo(into[first..]);
        start = (start + n) % data.Length;
        count -= n;
        return n;
    }

    /// <summary>Forgets the oldest <paramref name="n"/> samples (at most all).</summary>
    public void DropOldest(int n)
    {
        n = Math.Min(n, count);
        start = (start + n) % data.Length;
        count -= n;
    }

    public void Clear() => start = count = 0;
}
