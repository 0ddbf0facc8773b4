using System.Buffers;

namespace NorvexVR.Platform.Rtc;

/// <summary>A member's side of a channel: what it sends to the others; disposing leaves.</summary>
public interface IRtcHubLink : IDisposable
{
    /// <summary>48 kHz stereo 16-bit PCM of one stream (0 the microphone, else a custom track).</summary>
    void SendAudio(byte stream, ReadOnlySpan<byte> pcm);

    /// <summary>An upright RGBA picture, first row at the top.</summary>
    void SendVideo(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// An upright RGBA picture that <paramref name="write"/> draws straight into the bytes that go out
    /// (width x height x 4); a link without such bytes lends a pooled buffer and sends that.
    /// </summary>
    void SendVideo<TState>(int width, int height, TState state, SpanAction<byte, TState> write)
    {
        int length = width * height * 4;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            write(buffer.AsSpan(0, length), state);
            SendVideo(width, height, buffer.AsSpan(0, length));
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>A short note to the others (1 to <see cref="RtcWire.MaxNoteBytes"/> bytes) that the members' own code reads.</summary>
    void SendNote(ReadOnlySpan<byte> note);
}
