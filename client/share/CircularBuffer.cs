/// <summary>
/// A fixed-capacity ring; with overflow allowed a put into a full ring drops the oldest item. Not locked: the
/// ring object itself is the lock its users take.
/// </summary>
public sealed class CircularBuffer<T>
{
    readonly T[] items;
    readonly bool allowOverflow;
    int start, count;

    public CircularBuffer(int capacity, bool allowOverflow = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        items = new T[capacity];
        this.allowOverflow = allowOverflow;
    }

    public int Capacity => items.Length;

    public int Size => count;

    public bool IsEmpty => count == 0;

    public void Put(T item)
    {
        if (count == items.Length)
        {
            if (!allowOverflow) throw new InvalidOperationException("Buffer is full.");
            items[start] = item;
            start = (start + 1) % items.Length;
            return;
        }
        items[(start + count) % items.Length] = item;
        count++;
    }

    public T Get()
    {
        if (count == 0) throw new InvalidOperationException("Buffer is empty.");
        T item = items[start];
        start = (start + 1) % items.Length;
        count--;
        return item;
    }

    /// <summary>Takes <c>into.Length</c> items, oldest first; fails with "Buffer is empty." when fewer are held.</summary>
    public void Get(Span<T> into)
    {
        if (into.Length > count) throw new InvalidOperationException("Buffer is empty.");
        int first = Math.Min(into.Length, items.Length - start);
        items.AsSpan(start, first).CopyTo(into);
        items.AsSpan(0, into.Length - first).CopyTo(into[first..]);
        start = (start + into.Length) % items.Length;
        count -= into.Length;
    }

    public void Clear() => start = count = 0;
}
