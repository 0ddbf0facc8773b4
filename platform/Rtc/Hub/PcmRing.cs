namespace NorvexVR.Platform.Rtc;

/// <summary>A bounded ring of 16-bit samples that drops the oldest when full; callers hold its lock.</summary>
internal sealed class PcmRing(int capacity)
{
    readonly short[] data = new short[capacity];
    int start, count;

    public int Count => count;

    public void Write(ReadOnlySpan<short> samples)
    {
        if (samples.Length >= data.Length)
        {
            samples[^data.Length..].CopyTo(data);
            start = 0;
            count = data.Length;
            return;
        }
        int drop = count + samples.Length - data.Length;
        if (drop > 0)
        {
            start = (start + drop) % data.Length;
            count -= drop;
        }
        int end = (start + count) % data.Length;
        int first = Math.Min(samples.Length, data.Length - end);
        samples[..first].CopyTo(data.AsSpan(end));
        samples[first..].CopyTo(data);
        count += samples.Length;
    }

    /// <summary>Moves up to <c>into.Length</c> samples out, oldest first; returns how many.</summary>
    public int Read(Span<short> into)
    {
        int n = Math.Min(into.Length, count);
        int first = Math.Min(n, data.Length - start);
        data.AsSpan(start, first).CopyTo(into);
        data.AsSpan(0, n - first).CopyTo(into[first..]);
        start = (start + n) % data.Length;
        count -= n;
        return n;
    }

    public void Clear() => start = count = 0;
}
