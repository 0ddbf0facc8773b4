using System.Buffers.Binary;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// One server message framed for the websocket once (websocket header, then the room frame), so that every socket
/// it goes to writes the same bytes. A pooled frame returns to its pool when the last socket has written it.
/// </summary>
public sealed class WireFrame
{
    /// <summary>Room for the largest websocket header (2 + 8 bytes) in front of the room frame.</summary>
    internal const int Headroom = 10;

    private readonly Pool? pool;
    private int holders;

    private WireFrame(int capacity, Pool? pool)
    {
        Buffer = new byte[capacity];
        this.pool = pool;
    }

    internal byte[] Buffer { get; private set; }

    /// <summary>Where the websocket header begins.</summary>
    internal int Start { get; private set; }

    /// <summary>One past the last byte.</summary>
    internal int End { get; private set; }

    /// <summary>The memory file holding this frame's bytes while its tick sends it, if any.</summary>
    internal FramePages? Pages { get; set; }

    /// <summary>The bytes a socket writes.</summary>
    internal int Length => End - Start;

    /// <summary>The message's bytes (websocket header left out): the room frame, or its deflated form.</summary>
    public ReadOnlySpan<byte> RoomBytes => Buffer.AsSpan(Headroom, End - Headroom);

    /// <summary>A frame holding a copy of <paramref name="roomFrame"/>.</summary>
    public static WireFrame Of(ReadOnlySpan<byte> roomFrame, bool binary = true)
    {
        var frame = new WireFrame(Headroom + roomFrame.Length, null);
        roomFrame.CopyTo(frame.Buffer.AsSpan(Headroom));
        frame.Seal(roomFrame.Length, binary);
        return frame;
    }

    /// <summary>A frame holding a copy of bytes already framed for the websocket (its own control frames).</summary>
    internal static WireFrame Raw(ReadOnlySpan<byte> bytes)
    {
        var frame = new WireFrame(bytes.Length, null) { End = bytes.Length };
        bytes.CopyTo(frame.Buffer);
        frame.holders = 1;
        return frame;
    }

    /// <summary>The span after the headroom, at least <paramref name="roomBytes"/> long, to write the room frame into.</summary>
    internal Span<byte> Body(int roomBytes)
    {
        if (Buffer.Length < Headroom + roomBytes)
            Buffer = new byte[Math.Max(Headroom + roomBytes, Buffer.Length * 2)];
        return Buffer.AsSpan(Headroom, roomBytes);
    }

    /// <summary>
    /// Writes the websocket header in front of the <paramref name="roomBytes"/> written into <see cref="Body"/>;
    /// <paramref name="compressed"/> marks them as a deflated message.
    /// </summary>
    internal void Seal(int roomBytes, bool binary = true, bool compressed = false)
    {
        int header = roomBytes < 126 ? 2 : roomBytes <= ushort.MaxValue ? 4 : 10;
        Start = Headroom - header;
        End = Headroom + roomBytes;
        Span<byte> at = Buffer.AsSpan(Start, header);
        // A final frame of one message, unmasked as a server's are.
        at[0] = (byte)(0x80 | (compressed ? 0x40 : 0) | (binary ? 2 : 1));
        switch (header)
        {
            case 2:
                at[1] = (byte)roomBytes;
                break;
            case 4:
                at[1] = 126;
                BinaryPrimitives.WriteUInt16BigEndian(at[2..], (ushort)roomBytes);
                break;
            default:
                at[1] = 127;
                BinaryPrimitives.WriteUInt64BigEndian(at[2..], (ulong)roomBytes);
                break;
        }
    }

    /// <summary>Taken by a socket's queue; each hold ends with <see cref="Release"/>.</summary>
    internal void Hold() => Interlocked.Increment(ref holders);

    internal void Release()
    {
        if (Interlocked.Decrement(ref holders) == 0)
            pool?.Return(this);
    }

    /// <summary>A few frames reused tick after tick; a frame still held by a slow socket is simply not back yet.</summary>
    internal sealed class Pool
    {
        private const int Kept = 8;
        private readonly Stack<WireFrame> free = new();

        /// <summary>A frame held once (by the caller).</summary>
        public WireFrame Rent()
        {
            WireFrame? frame;
            lock (free)
                free.TryPop(out frame);
            frame ??= new WireFrame(64 * 1024, this);
            frame.holders = 1;
            return frame;
        }

        public void Return(WireFrame frame)
        {
            lock (free)
            {
                if (free.Count < Kept)
                    free.Push(frame);
            }
        }
    }
}
