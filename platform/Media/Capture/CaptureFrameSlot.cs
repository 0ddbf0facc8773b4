using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>
/// The newest frame of one video stream, handed from the main thread to its pipe writer. Buffers are pooled:
/// the main thread fills a spare one and swaps it in under the lock; the writer holds the newest while it
/// writes, and a frame that was replaced meanwhile goes back to the spares. Three buffers, made at the first frame.
/// </summary>
public sealed class CaptureFrameSlot(int width, int height)
{
    readonly object gate = new();
    readonly Stack<byte[]> spare = new();
    byte[]? latest, writing;
    // the newest frame while it is still in the window's byte order: the writer turns it into RGBA
    byte[]? asRead;
    bool asReadFlip, made;

    public int Width { get; } = width;
    public int Height { get; } = height;
    public int FrameBytes => Width * Height * 4;

    /// <summary>Whether a first frame exists.</summary>
    public bool HasFrame
    {
        get { lock (gate) return latest is not null; }
    }

    /// <summary>Frames put so far.</summary>
    public long Frames { get; private set; }

    /// <summary>A buffer to fill with the next frame (main thread); give it back through <see cref="Put"/>.</summary>
    public byte[] Rent()
    {
        lock (gate)
        {
            // all three at once: the writer's, the newest and the one being filled
            if (!made)
            {
                made = true;
                for (int i = 0; i < 3; i++) spare.Push(GC.AllocateUninitializedArray<byte>(FrameBytes));
            }
            if (spare.TryPop(out var b)) return b;
        }
        return GC.AllocateUninitializedArray<byte>(FrameBytes);
    }

    /// <summary>Makes <paramref name="frame"/> (from <see cref="Rent"/>) the newest frame.</summary>
    public void Put(byte[] frame) => Put(frame, false, false);

    /// <summary>
    /// Makes <paramref name="frame"/>, bytes as read from the window (see <see cref="ScreenPixels"/>), the newest
    /// frame; the writer turns it into RGBA, upright when <paramref name="flipVertically"/> is set, before it
    /// first writes it, so the main thread does not.
    /// </summary>
    public void PutAsRead(byte[] frame, bool flipVertically) => Put(frame, true, flipVertically);

    void Put(byte[] frame, bool asReadBytes, bool flip)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Length != FrameBytes) throw new ArgumentException("The frame does not fit the stream.", nameof(frame));
        lock (gate)
        {
            if (latest is not null && !ReferenceEquals(latest, writing)) spare.Push(latest);
            latest = frame;
            asRead = asReadBytes ? frame : null;
            asReadFlip = flip;
            Frames++;
        }
    }

    /// <summary>Gives back a rented buffer that was not filled.</summary>
    public void Return(byte[] frame)
    {
        if (frame.Length != FrameBytes) return;
        lock (gate) spare.Push(frame);
    }

    /// <summary>The newest frame for the writer, or null before the first; hand it back with <see cref="EndWrite"/>.</summary>
    public byte[]? BeginWrite()
    {
        byte[]? frame, turn;
        bool flip;
        lock (gate)
        {
            frame = writing = latest;
            turn = ReferenceEquals(asRead, frame) ? frame : null;
            if (turn is not null) asRead = null;
            flip = asReadFlip;
        }
        // the main thread neither fills nor pools the frame being written
        if (turn is not null) ScreenPixels.ToRgbaInPlace(turn, Width, Height, flip);
        return frame;
    }

    public void EndWrite()
    {
        lock (gate)
        {
            if (writing is not null && !ReferenceEquals(writing, latest)) spare.Push(writing);
            writing = null;
        }
    }
}
