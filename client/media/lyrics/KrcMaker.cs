using System.IO.Compression;
using System.Text;

namespace Dll_Project;

/// <summary>
/// Reads and writes KRC lyric files: "krc1", then the zlib-compressed UTF-8 text (with a byte-order mark)
/// XORed with a repeating 16-byte table.
/// </summary>
public static class KrcMaker
{
    /// <summary>The scramble table; only the low 8 bits of an entry take part.</summary>
    public static readonly char[] KRCFileXorKey =
        ['@', 'G', 'a', 'w', '^', '2', 't', 'G', 'Q', '6', '1', '-', (char)0xCE, (char)0xD2, 'n', 'i'];

    /// <summary>The signature in front of the payload.</summary>
    public static readonly byte[] KRCFileHeadBytes = "krc1"u8.ToArray();

    /// <summary>The most text a file may inflate to.</summary>
    public const int MaxTextBytes = 16 << 20;

    /// <summary>The lyric text of a file; an <see cref="InvalidDataException"/> for a file that is not one.</summary>
    public static string DecodeFileToString(string krcFilePath)
    {
        byte[] payload;
        using (var file = new FileStream(krcFilePath, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (file.Length < KRCFileHeadBytes.Length)
                throw new InvalidDataException($"The lyric file is {file.Length} bytes long, shorter than its 4-byte signature.");
            if (file.Length - KRCFileHeadBytes.Length > MaxTextBytes)
                throw new InvalidDataException($"The lyric file is {file.Length} bytes long, more than {MaxTextBytes} bytes.");
            file.ReadExactly(new byte[KRCFileHeadBytes.Length]);
            payload = new byte[file.Length - KRCFileHeadBytes.Length];
            file.ReadExactly(payload);
        }
        Scramble(payload);
        return RemoveBom(Encoding.UTF8.GetString(Decompress(payload)));
    }

    /// <summary>The whole file content of a lyric text.</summary>
    public static byte[] EncodeStringToBytes(string inText)
    {
        ArgumentNullException.ThrowIfNull(inText);
        byte[] text = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(inText)];
        byte[] packed = Compress(text);
        Scramble(packed);
        return [.. KRCFileHeadBytes, .. packed];
    }

    static void Scramble(byte[] data)
    {
        for (int i = 0; i < data.Length; i++) data[i] ^= (byte)KRCFileXorKey[i & 15];
    }

    static byte[] Compress(byte[] data)
    {
        var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return output.ToArray();
    }

    static byte[] Decompress(byte[] data)
    {
        var output = new MemoryStream();
        using var z = new ZLibStream(new MemoryStream(data, false), CompressionMode.Decompress);
        var buffer = new byte[81920];
        while (true)
        {
            int n;
            try { n = z.Read(buffer); }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException("The lyric file's payload is not a valid zlib stream: " + e.Message, e);
            }
            if (n == 0) break;
            if (output.Length + n > MaxTextBytes)
                throw new InvalidDataException($"The lyric text inflates to more than {MaxTextBytes} bytes.");
            output.Write(buffer, 0, n);
        }
        // a stream cut short ends without an error; its trailer then does not match
        if (data.Length < 6 || Adler32(output.GetBuffer().AsSpan(0, (int)output.Length)) != System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(data.Length - 4)))
            throw new InvalidDataException("The lyric file's payload is cut short or damaged (its checksum does not match).");
        return output.ToArray();
    }

    static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, 5552);
            foreach (byte x in data[..n]) { a += x; b += a; }
            a %= 65521; b %= 65521;
            data = data[n..];
        }
        return b << 16 | a;
    }

    static string RemoveBom(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return text.Replace("\0", "", StringComparison.Ordinal);
    }
}
