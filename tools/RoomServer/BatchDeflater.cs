using System.IO.Compression;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// Compresses one websocket message on its own (no window carried over from the message before), as a socket that
/// agreed on per-message deflate without the server's context takeover reads it: raw deflate ending on a sync
/// flush whose last four bytes (00 00 FF FF) are left off. One output buffer, reused message after message.
/// </summary>
internal sealed class BatchDeflater
{
    private readonly MemoryStream output = new(64 * 1024);

    // Level 2: on pose floats it keeps about a third more than the fastest level saves, at twice its time
    // (about 1 ms for 50 KB), once a tick.
    private static readonly ZLibCompressionOptions Level = new() { CompressionLevel = 2 };

    /// <summary>The compressed bytes of <paramref name="message"/>, valid until the next call; false when the compressor did not end as expected.</summary>
    public bool TryCompress(ReadOnlySpan<byte> message, out ReadOnlySpan<byte> compressed)
    {
        output.SetLength(0);
        int length;
        using (var deflate = new DeflateStream(output, Level, leaveOpen: true))
        {
            deflate.Write(message);
            deflate.Flush();
            // What the stream adds when disposed (its last block) is not part of the message.
            length = (int)output.Length;
        }
        ReadOnlySpan<byte> written = output.GetBuffer().AsSpan(0, length);
        if (length < 4 || !written[^4..].SequenceEqual((ReadOnlySpan<byte>)[0x00, 0x00, 0xFF, 0xFF]))
        {
            compressed = default;
            return false;
        }
        compressed = written[..^4];
        return true;
    }
}
