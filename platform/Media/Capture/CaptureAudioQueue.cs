using System.Runtime.InteropServices;

namespace NorvexVR.Platform;

/// <summary>
/// Samples of one audio stream waiting for its pipe writer: appended a block at a time under the lock, taken
/// whole by the writer, which swaps in its emptied list so that nothing is made once both lists have grown.
/// </summary>
public sealed class CaptureAudioQueue
{
    readonly object gate = new();
    List<float> pending = new(48000);

    /// <summary>Values appended so far (silence included).</summary>
    public long Appended { get; private set; }

    /// <summary>Values waiting.</summary>
    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    public void Append(ReadOnlySpan<float> block)
    {
        if (block.IsEmpty) return;
        lock (gate)
        {
            pending.AddRange(block);
            Appended += block.Length;
        }
    }

    /// <summary>Appends <paramref name="count"/> zeros.</summary>
    public void AppendSilence(int count)
    {
        if (count <= 0) return;
        lock (gate)
        {
            int at = pending.Count;
            CollectionsMarshal.SetCount(pending, at + count);
            CollectionsMarshal.AsSpan(pending).Slice(at, count).Clear();
            Appended += count;
        }
    }

    /// <summary>Takes every waiting value: <paramref name="empty"/> (cleared) takes the queue's place and the full list comes back.</summary>
    public List<float> Take(List<float> empty)
    {
        empty.Clear();
        lock (gate)
        {
            var full = pending;
            pending = empty;
            return full;
        }
    }

    /// <summary>A copy of the waiting values (tests).</summary>
    public float[] Snapshot()
    {
        lock (gate) return [.. pending];
    }
}
