using System.Buffers.Binary;
using System.Security.Cryptography;

namespace NorvexVR.Engine;

/// <summary>
/// The 56 bytes before a bundle's ZIP payload: magic "NVXBUNDL", format version (u32), flags (u32, none
/// defined), payload length (u64) and the payload's SHA-256, integers little-endian. Bytes after the
/// payload (the zero tail a block cipher leaves) are not part of the bundle.
/// </summary>
public readonly struct ContentBundleHeader
{
    public const int Size = 56;
    public const uint CurrentVersion = 1;

    public static ReadOnlySpan<byte> Magic => "NVXBUNDL"u8;

    readonly byte[] hash;

    public ContentBundleHeader(uint version, uint flags, long payloadLength, ReadOnlySpan<byte> sha256)
    {
        if (sha256.Length != 32) throw new ArgumentException("A SHA-256 is 32 bytes.", nameof(sha256));
        ArgumentOutOfRangeException.ThrowIfNegative(payloadLength);
        this.version = version;
        this.flags = flags;
        this.payloadLength = payloadLength;
        hash = sha256.ToArray();
    }

    public uint version { get; }
    public uint flags { get; }
    public long payloadLength { get; }
    public ReadOnlySpan<byte> sha256 => hash;

    /// <summary>The header of the current version for <paramref name="payload"/>.</summary>
    public static ContentBundleHeader ForPayload(ReadOnlySpan<byte> payload) =>
        new(CurrentVersion, 0, payload.Length, SHA256.HashData(payload));

    public void WriteTo(Span<byte> dest)
    {
        if (dest.Length < Size) throw new ArgumentException($"A bundle header needs {Size} bytes.", nameof(dest));
        Magic.CopyTo(dest);
        BinaryPrimitives.WriteUInt32LittleEndian(dest[8..], version);
        BinaryPrimitives.WriteUInt32LittleEndian(dest[12..], flags);
        BinaryPrimitives.WriteUInt64LittleEndian(dest[16..], (ulong)payloadLength);
        hash.CopyTo(dest[24..]);
    }

    /// <summary>Reads and checks a header; <see cref="InvalidDataException"/> for a wrong magic, version or flags.</summary>
    public static ContentBundleHeader Read(ReadOnlySpan<byte> src)
    {
        if (src.Length < Size) throw new InvalidDataException($"Truncated: a bundle starts with a {Size}-byte header, only {src.Length} bytes are there.");
        if (!src[..8].SequenceEqual(Magic)) throw new InvalidDataException("Bad magic: this is not a content bundle (or it was read with the wrong key).");
        var version = BinaryPrimitives.ReadUInt32LittleEndian(src[8..]);
        if (version != CurrentVersion) throw new InvalidDataException($"Unsupported bundle format version {version}; this build reads version {CurrentVersion}.");
        var flags = BinaryPrimitives.ReadUInt32LittleEndian(src[12..]);
        if (flags != 0) throw new InvalidDataException($"Unknown bundle flags 0x{flags:x8}.");
        var length = BinaryPrimitives.ReadUInt64LittleEndian(src[16..]);
        if (length > long.MaxValue) throw new InvalidDataException("Bad payload length in the bundle header.");
        return new ContentBundleHeader(version, flags, (long)length, src.Slice(24, 32));
    }
}
