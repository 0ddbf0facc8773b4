using NorvexVR.Engine;

namespace NorvexVR.Caches;

/// <summary>A read-only file stream that de-obscures a XOR-stream file as it is read; seekable, never in clear on disk.</summary>
public class EncryptionStream : FileStream
{
    readonly byte[] key;

    /// <summary>The 4 stream-key bytes, least significant first.</summary>
    public byte[] EncryKey => (byte[])key.Clone();

    public EncryptionStream(string path, FileMode mode, uint key) : base(path, mode) => this.key = UInt32ToByte4(key);

    public EncryptionStream(string path, FileMode mode, FileAccess access, uint key) : base(path, mode, access) =>
        this.key = UInt32ToByte4(key);

    public EncryptionStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, uint key)
        : base(path, mode, access, share, bufferSize) => this.key = UInt32ToByte4(key);

    public EncryptionStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync, uint key)
        : base(path, mode, access, share, bufferSize, useAsync) => this.key = UInt32ToByte4(key);

    public override bool CanSeek => true;

    public override int Read(byte[] array, int offset, int count) => Read(array.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        long at = Position;
        int n = base.Read(buffer);
        BundleObscuring.Xor(buffer[..n], at, key);
        return n;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        long at = Position;
        int n = await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        BundleObscuring.Xor(buffer.Span[..n], at, key);
        return n;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(ReadOnlySpan<byte> buffer) => throw new NotSupportedException("The stream is read-only.");
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("The stream is read-only.");
    public override void WriteByte(byte value) => throw new NotSupportedException("The stream is read-only.");

    /// <summary>The 4 bytes of <paramref name="value"/>, least significant first.</summary>
    public static byte[] UInt32ToByte4(uint value) => BundleObscuring.XorStreamKey(value);
}
