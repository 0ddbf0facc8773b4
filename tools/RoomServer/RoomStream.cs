/*
 * Passes reads straight to the inner stream and routes each write by whether a sender was given at
 * construction. With a sender, the write methods end in Queue, which wraps the bytes in a frame
 * and hands it over, so a write can return before its bytes have gone out and a flush does
 * nothing. Without one, writes and flushes reach the inner stream directly. Disposal reaches only
 * the inner stream; the sender is left to its owner.
 */
namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The upgraded connection under a server websocket. The websocket reads through it; what the websocket writes
/// itself (close and pong frames) goes to the socket's <see cref="SocketSender"/>, behind the frames already
/// queued there, when the connection has one, and to the connection otherwise.
/// </summary>
internal sealed class RoomStream(Stream inner, SocketSender? sender) : Stream
{
    public SocketSender? Sender => sender;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (sender == null)
            inner.Write(buffer, offset, count);
        else
            Queue(buffer.AsSpan(offset, count));
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (sender == null)
            return inner.WriteAsync(buffer, cancellationToken);
        Queue(buffer.Span);
        // Completed once the frame has been offered, so awaiting it tells the caller nothing about
        // delivery.
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Goes through the overload above, so array writes follow the same routing.
    /// </summary>
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private void Queue(ReadOnlySpan<byte> bytes)
    {
        WireFrame frame = WireFrame.Raw(bytes);
        // An accepted frame is the sender's to release; a refused one is still held here, so it is
        // released at once and the writer sees no error.
        if (!sender!.Enqueue(new Outgoing(frame, -1, 0, Control: true)))
            frame.Release();
    }

    public override void Flush()
    {
        if (sender == null)
            inner.Flush();
    }

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        sender == null ? inner.FlushAsync(cancellationToken) : Task.CompletedTask;

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync() => inner.DisposeAsync();
}
