namespace NorvexVR.Engine;

/// <summary>A read-only view of <c>length</c> bytes of a seekable stream from <c>start</c>; it never reads past them.</summary>
internal sealed class WindowStream(Stream inner, long start, long length) : Stream
{
    long pos;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => pos;
        // As a file stream does: a seek before the start is an I/O error, which the bundle reader reports as damage.
        set => pos = value >= 0 ? value : throw new IOException($"A seek to {value} lies before the start of the {length}-byte payload.");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        long left = length - pos;
        if (left <= 0 || buffer.Length == 0) return 0;
        if (buffer.Length > left) buffer = buffer[..(int)left];
        // The inner stream is shared, so every read positions it afresh.
        inner.Position = start + pos;
        int n = inner.Read(buffer);
        pos += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => pos + offset,
            _ => length + offset,
        };
        return pos;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
