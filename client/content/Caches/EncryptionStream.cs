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

    // Span and asynchronous reads of a derived file stream come back here, so this is the one place to de-obscure.
    public override int Read(byte[] array, int offset, int count)
    {
        long at = Position;
        int n = base.Read(array, offset, count);
        BundleObscuring.Xor(array.AsSpan(offset, n), at, key);
        return n;
    }

    public override void Write(ReadOnlySpan<byte> buffer) => throw new NotSupportedException("The stream is read-only.");
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("The stream is read-only.");
    public override void WriteByte(byte value) => throw new NotSupportedException("The stream is read-only.");

    /// <summary>The 4 bytes of <paramref name="value"/>, least significant first.</summary>
    public static byte[] UInt32ToByte4(uint value) => BundleObscuring.XorStreamKey(value);
}
