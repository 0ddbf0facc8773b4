using System.Buffers.Binary;
using System.Net.WebSockets;

namespace NorvexVR.Platform.Rtc;

/// <summary>
/// The relay's binary messages, little-endian: kind (1 byte), member uid (4), then for sound the stream (1),
/// the byte count (4) and 48 kHz stereo 16-bit PCM, for a picture its width and height (4 each) and
/// width x height x 4 bytes of RGBA, for a note its byte count (1) and the bytes. A message is checked from its header before its body is read, so an oversize or inconsistent one is
/// skipped without being held.
/// </summary>
public static class RtcWire
{
    public const byte Joined = 1, Left = 2, Audio = 3, Video = 4, Note = 5;
    public const int HeaderBytes = 5, AudioHeaderBytes = HeaderBytes + 5, VideoHeaderBytes = HeaderBytes + 8, NoteHeaderBytes = HeaderBytes + 1;
    public const int MaxNoteBytes = 255;
    public const int MaxSide = 4096;
    /// <summary>One second of sound.</summary>
    public const int MaxAudioBytes = 48000 * 4;
    /// <summary>A 1920 x 1080 picture.</summary>
    public const int MaxVideoBytes = 1920 * 1080 * 4;
    public const int MaxMessageBytes = VideoHeaderBytes + MaxVideoBytes;
    /// <summary>The most a followed message's read asks of the socket at once.</summary>
    public const int WatchedPieceBytes = 64 * 1024;

    public static byte[] Notice(byte kind, uint uid)
    {
        var m = new byte[HeaderBytes];
        m[0] = kind;
        BinaryPrimitives.WriteUInt32LittleEndian(m.AsSpan(1), uid);
        return m;
    }

    public static byte[] AudioMessage(uint uid, byte stream, ReadOnlySpan<byte> pcm)
    {
        var m = new byte[AudioHeaderBytes + pcm.Length];
        m[0] = Audio;
        BinaryPrimitives.WriteUInt32LittleEndian(m.AsSpan(1), uid);
        m[HeaderBytes] = stream;
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(HeaderBytes + 1), pcm.Length);
        pcm.CopyTo(m.AsSpan(AudioHeaderBytes));
        return m;
    }

    public static byte[] VideoMessage(uint uid, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var m = new byte[VideoHeaderBytes + rgba.Length];
        WriteVideoHeader(m, uid, width, height);
        rgba.CopyTo(m.AsSpan(VideoHeaderBytes));
        return m;
    }

    /// <summary>Writes a picture's header into the first <see cref="VideoHeaderBytes"/> of <paramref name="message"/>.</summary>
    public static void WriteVideoHeader(Span<byte> message, uint uid, int width, int height)
    {
        message[0] = Video;
        BinaryPrimitives.WriteUInt32LittleEndian(message[1..], uid);
        BinaryPrimitives.WriteInt32LittleEndian(message[HeaderBytes..], width);
        BinaryPrimitives.WriteInt32LittleEndian(message[(HeaderBytes + 4)..], height);
    }

    public static byte[] NoteMessage(uint uid, ReadOnlySpan<byte> note)
    {
        if (note.Length is 0 or > MaxNoteBytes) throw new ArgumentOutOfRangeException(nameof(note));
        var m = new byte[NoteHeaderBytes + note.Length];
        m[0] = Note;
        BinaryPrimitives.WriteUInt32LittleEndian(m.AsSpan(1), uid);
        m[HeaderBytes] = (byte)note.Length;
        note.CopyTo(m.AsSpan(NoteHeaderBytes));
        return m;
    }

    public static uint UidOf(ReadOnlySpan<byte> message) => BinaryPrimitives.ReadUInt32LittleEndian(message[1..]);

    public static void SetUid(Span<byte> message, uint uid) => BinaryPrimitives.WriteUInt32LittleEndian(message[1..], uid);

    /// <summary>
    /// The length the whole message must have, judged from its first <paramref name="headLength"/> bytes (all of
    /// its header); null with the reason when it breaks a rule.
    /// </summary>
    public static int? ExpectedLength(ReadOnlySpan<byte> head, int headLength, out string? reason)
    {
        reason = null;
        if (headLength < HeaderBytes) return Bad("shorter than its header", out reason);
        switch (head[0])
        {
            case Joined or Left:
                return HeaderBytes;
            case Audio:
                if (headLength < AudioHeaderBytes) return Bad("sound without its length", out reason);
                int n = BinaryPrimitives.ReadInt32LittleEndian(head[(HeaderBytes + 1)..]);
                if (n <= 0 || n % 4 != 0 || n > MaxAudioBytes) return Bad($"sound of {n} bytes", out reason);
                return AudioHeaderBytes + n;
            case Video:
                if (headLength < VideoHeaderBytes) return Bad("a picture without its size", out reason);
                int w = BinaryPrimitives.ReadInt32LittleEndian(head[HeaderBytes..]), h = BinaryPrimitives.ReadInt32LittleEndian(head[(HeaderBytes + 4)..]);
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return Bad($"a picture of {w} x {h}", out reason);
                long body = (long)w * h * 4;
                if (body > MaxVideoBytes) return Bad($"a picture of {w} x {h}, over the size cap", out reason);
                return VideoHeaderBytes + (int)body;
            case Note:
                if (headLength < NoteHeaderBytes) return Bad("a note without its length", out reason);
                if (head[HeaderBytes] == 0) return Bad("an empty note", out reason);
                return NoteHeaderBytes + head[HeaderBytes];
            default:
                return Bad($"unknown kind {head[0]}", out reason);
        }
    }

    static int? Bad(string why, out string? reason)
    {
        reason = why;
        return null;
    }

    /// <summary>
    /// Reads the next message into <paramref name="buffer"/> (grown only to a length the header allows; a picture's
    /// pixels into <see cref="RtcReceiveBuffer.Pixels"/> when the buffer splits pictures):
    /// its length, 0 for a message that was skipped (<paramref name="skipped"/> says why), or -1 when the socket closed.
    /// A <paramref name="watcher"/> hears of a message's body once its header has passed, and follows it as it comes in.
    /// </summary>
    public static async Task<(int Length, string? Skipped)> ReceiveAsync(WebSocket socket, RtcReceiveBuffer buffer, CancellationToken stop, IRtcReadWatcher? watcher = null)
    {
        var head = buffer.Head;
        int got = 0;
        ValueWebSocketReceiveResult r;
        do
        {
            r = await socket.ReceiveAsync(head.AsMemory(got), stop);
            if (r.MessageType == WebSocketMessageType.Close) return (-1, null);
            got += r.Count;
        } while (!r.EndOfMessage && got < head.Length);
        if (r.MessageType != WebSocketMessageType.Binary)
        {
            await Discard(socket, r, buffer, stop);
            return (0, "not binary");
        }
        int? expected = ExpectedLength(head, got, out string? reason);
        if (expected is not { } need || (r.EndOfMessage && got != need) || got > need)
        {
            await Discard(socket, r, buffer, stop);
            return (0, reason ?? "a length that does not match its header");
        }
        // a split picture keeps its header in the body and its pixels apart, so they need no copy later
        int skip = buffer.SplitPictures && head[0] == Video ? VideoHeaderBytes : 0;
        byte[] into;
        if (skip > 0)
        {
            head.AsSpan(0, skip).CopyTo(buffer.Fit(skip));
            into = buffer.FitPixels(need - skip);
        }
        else into = buffer.Fit(need);
        head.AsSpan(skip, got - skip).CopyTo(into);
        bool watched = watcher is not null && watcher.Begin(into, need - skip);
        bool whole = false;
        try
        {
            while (!r.EndOfMessage)
            {
                if (got == need)
                {
                    await Discard(socket, r, buffer, stop);
                    return (0, "longer than its header says");
                }
                // the watcher is told of the last bytes only once the message is known to end with them
                if (watched) watcher!.Progress(got - skip);
                // a followed message is read in pieces: a socket read returns only once all it asked for is in
                r = await socket.ReceiveAsync(into.AsMemory(got - skip, watched ? Math.Min(need - got, WatchedPieceBytes) : need - got), stop);
                if (r.MessageType == WebSocketMessageType.Close) return (-1, null);
                got += r.Count;
            }
            if (got != need) return (0, "shorter than its header says");
            whole = true;
            return (need, null);
        }
        finally
        {
            if (watched) watcher!.End(whole);
        }
    }

    static async Task Discard(WebSocket socket, ValueWebSocketReceiveResult r, RtcReceiveBuffer buffer, CancellationToken stop)
    {
        while (!r.EndOfMessage)
        {
            r = await socket.ReceiveAsync(buffer.Scratch.AsMemory(), stop);
            if (r.MessageType == WebSocketMessageType.Close) return;
        }
    }
}

/// <summary>Follows a message's body while <see cref="RtcWire.ReceiveAsync"/> reads it, on the reading thread.</summary>
public interface IRtcReadWatcher
{
    /// <summary>
    /// A message whose header has passed is read into the first <paramref name="length"/> bytes of
    /// <paramref name="into"/>, which already holds its first bytes; true to follow it.
    /// </summary>
    bool Begin(byte[] into, int length);

    /// <summary>The first <paramref name="got"/> bytes are in; never all of them (<see cref="End"/> says that).</summary>
    void Progress(int got);

    /// <summary>The read is over: <paramref name="whole"/> when the message came in whole and as its header said.</summary>
    void End(bool whole);
}
