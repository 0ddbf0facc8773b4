using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace NorvexVR.Engine;

/// <summary>
/// The reversible obscuring transforms of stored bundles and script files: a filler header, AES-CBC under a
/// password-derived key, and a 4-byte XOR stream keyed by file position. Obscuring only: integrity comes from
/// the bundle's own hash and from signatures.
/// </summary>
public static class BundleObscuring
{
    /// <summary>Added (mod 2^32) to every XOR key given to a writer or the scene loader; a build constant.</summary>
    public const uint XorKeyOffset = 0x6E76_7862;

    /// <summary>Initialisation vector of every AES use; a build constant shared with the packer.</summary>
    public const string AesIV = "Nvx0bscur1ngIV16";

    /// <summary>Filler bytes the header form puts in front of the bundle beyond the declared N.</summary>
    public const int HeaderExtra = 16;

    // ---- XOR stream

    /// <summary>The 4 stream-key bytes of <paramref name="value"/>, least significant first.</summary>
    public static byte[] XorStreamKey(uint value)
    {
        var key = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(key, value);
        return key;
    }

    /// <summary>XORs <paramref name="data"/>, which sits at <paramref name="position"/> in the file, with the stream key.</summary>
    public static void Xor(Span<byte> data, long position, ReadOnlySpan<byte> key)
    {
        if (key.Length != 4) throw new ArgumentException("The stream key has 4 bytes.", nameof(key));
        int phase = (int)(position & 3);
        int i = 0, n = data.Length;
        ref byte start = ref MemoryMarshal.GetReference(data);
        if (Vector.IsHardwareAccelerated && n >= Vector<byte>.Count)
        {
            Span<byte> pattern = stackalloc byte[Vector<byte>.Count];
            for (int k = 0; k < pattern.Length; k++) pattern[k] = key[(phase + k) & 3];
            var v = new Vector<byte>(pattern);
            for (; i <= n - Vector<byte>.Count; i += Vector<byte>.Count)
                (Vector.LoadUnsafe(ref start, (nuint)i) ^ v).StoreUnsafe(ref start, (nuint)i);
        }
        for (; i < n; i++) data[i] ^= key[(phase + i) & 3];
    }

    /// <summary>Writes <paramref name="source"/> XORed with <paramref name="streamKey"/> (no offset added) to <paramref name="target"/>.</summary>
    public static void XorFile(string source, string target, uint streamKey) =>
        Transform(source, target, (buf, pos) => Xor(buf, pos, XorStreamKey(streamKey)), 0);

    /// <summary>Writes <paramref name="n"/> + 16 zero bytes followed by <paramref name="source"/> unchanged.</summary>
    public static void HeaderFile(string source, string target, ulong n)
    {
        if (n > (ulong)(long.MaxValue - HeaderExtra)) throw new ArgumentOutOfRangeException(nameof(n));
        Transform(source, target, null, (long)n + HeaderExtra);
    }

    static void Transform(string source, string target, Action<Span<byte>, long>? change, long zeros)
    {
        string staged = AtomicFile.StagedPath(target);
        try
        {
            using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var output = AtomicFile.CreateStaged(staged, bufferSize: 1 << 16);
            var buf = new byte[1 << 20];
            for (long left = zeros; left > 0; left -= buf.Length) output.Write(buf, 0, (int)Math.Min(left, buf.Length));
            long pos = 0;
            int got;
            while ((got = input.Read(buf, 0, buf.Length)) > 0)
            {
                change?.Invoke(buf.AsSpan(0, got), pos);
                output.Write(buf, 0, got);
                pos += got;
            }
            output.Flush(flushToDisk: true);
        }
        catch
        {
            AtomicFile.Discard(staged);
            throw;
        }
        AtomicFile.Place(staged, target);
    }

    // ---- AES

    /// <summary>The 16-byte key: the first 16 characters of MD5-hex(MD5-hex(password)), as UTF-8.</summary>
    public static byte[] AesKey(string password)
    {
        string once = Md5Hex(password ?? "");
        return Encoding.UTF8.GetBytes(Md5Hex(once)[..16]);
    }

    static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    static Aes Create(string password)
    {
        var aes = Aes.Create();
        aes.Key = AesKey(password);
        return aes;
    }

    /// <summary>AES-CBC with PKCS#7 padding.</summary>
    public static byte[] AesEncrypt(ReadOnlySpan<byte> plain, string password)
    {
        using var aes = Create(password);
        return aes.EncryptCbc(plain, Encoding.ASCII.GetBytes(AesIV), PaddingMode.PKCS7);
    }

    /// <summary>
    /// A new array as long as <paramref name="cipher"/>: the plaintext, then zeros where the padding was. A wrong
    /// password or damaged data throws <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] AesDecrypt(ReadOnlySpan<byte> cipher, string password)
    {
        using var aes = Create(password);
        byte[] result = new byte[cipher.Length];
        if (!aes.TryDecryptCbc(cipher, Encoding.ASCII.GetBytes(AesIV), result, out _, PaddingMode.PKCS7))
            throw new CryptographicException("The decrypted data does not fit its buffer.");
        return result;
    }
}
