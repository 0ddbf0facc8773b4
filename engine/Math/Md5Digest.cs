/*
 * Computes an MD5 digest in one call and keeps no state between calls. HashData sets up four
 * chaining words, runs Block over the full 64-byte pieces of the input, then over a padded copy of
 * the tail, and writes the words out little-endian. Block updates those words by reference, so the
 * pieces must go through in input order. K and Shift are indexed by the step number, 0 to 63.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace NorvexVR.Engine;

/// <summary>
/// MD5 in managed code, for names derived from short texts (cache file names) on the start-up path: the
/// platform's hash loads its crypto library, which costs more than the name. Not for anything secret.
/// </summary>
public static class Md5Digest
{
    // floor(|sin(i + 1)| * 2^32)
    static readonly uint[] K =
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    static readonly int[] Shift =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    /// <summary>The 16-byte digest of <paramref name="data"/>.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        uint a0 = 0x67452301, b0 = 0xefcdab89, c0 = 0x98badcfe, d0 = 0x10325476;
        // Rounds down to full blocks: 130 bytes give 128 and a tail of 2, while input under 64
        // bytes, empty included, gives 0 and skips the loop.
        int whole = data.Length / 64 * 64;
        for (int at = 0; at < whole; at += 64) Block(data.Slice(at, 64), ref a0, ref b0, ref c0, ref d0);

        // the tail, the 0x80 mark, zeros and the bit length fill one or two last blocks
        Span<byte> last = stackalloc byte[128];
        last.Clear();
        int rest = data.Length - whole;
        data[whole..].CopyTo(last);
        last[rest] = 0x80;
        // The mark needs one byte and the length eight, so a tail of up to 55 bytes fits one
        // block; at 56 the length would overwrite the mark, hence the second block.
        int size = rest < 56 ? 64 : 128;
        BinaryPrimitives.WriteUInt64LittleEndian(last.Slice(size - 8), (ulong)data.Length * 8);
        for (int at = 0; at < size; at += 64) Block(last.Slice(at, 64), ref a0, ref b0, ref c0, ref d0);

        var digest = new byte[16];
        BinaryPrimitives.WriteUInt32LittleEndian(digest, a0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(4), b0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(8), c0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(12), d0);
        return digest;
    }

    static void Block(ReadOnlySpan<byte> block, ref uint a0, ref uint b0, ref uint c0, ref uint d0)
    {
        Span<uint> m = stackalloc uint[16];
        for (int i = 0; i < 16; i++) m[i] = BinaryPrimitives.ReadUInt32LittleEndian(block.Slice(i * 4, 4));
        uint a = a0, b = b0, c = c0, d = d0;
        for (int i = 0; i < 64; i++)
        {
            uint f;
            int g;
            // i >> 4 is the round, 0 to 3; within a round g reaches each of the 16 words once, in
            // round 1 starting 1, 6, 11, 0.
            switch (i >> 4)
            {
                case 0: f = (b & c) | (~b & d); g = i; break;
                case 1: f = (d & b) | (~d & c); g = (5 * i + 1) & 15; break;
                case 2: f = b ^ c ^ d; g = (3 * i + 5) & 15; break;
                default: f = c ^ (b | ~d); g = (7 * i) & 15; break;
            }
            f += a + K[i] + m[g];
            // The order matters: f already includes the old a, and c must take the old b before b
            // changes.
            a = d;
            d = c;
            c = b;
            b += BitOperations.RotateLeft(f, Shift[i]);
        }
        // Adding to the incoming words, modulo 2^32, chains this block to the earlier ones.
        a0 += a;
        b0 += b;
        c0 += c;
        d0 += d;
    }
}
