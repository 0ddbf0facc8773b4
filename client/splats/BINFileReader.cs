/*
 * Turns a quantised splat capture held in memory into the records, starting draw order and
 * bounding box that GSTRenderer publishes. ReadFileBytes reads the counts, lets CheckCounts reject
 * them before the arrays are sized, then walks the chunks and hands each point, with its chunk's
 * ranges, to DecodeHigh or DecodeMiddle. There the DecodePacked methods split the bits into
 * fractions from 0 to 1, Lerp stretches these over the chunk's range, and GaussianUtils converts
 * the result. The class keeps no state between calls; a caller can follow a running decode through
 * progress.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Decodes a packed splat file: a 25-byte header, a table of 136-byte chunk ranges (one chunk per 256 points) and
/// quantised point records of 92 bytes (plain positions) or 50 bytes (all quantised), into
/// <see cref="GSTRenderer.SplatData"/> records mirrored in y.
/// </summary>
public static partial class BINFileReader
{
    /// <summary>Points per chunk.</summary>
    public const int kChunkSize = 256;

    /// <summary>
    /// Kind byte at 0, point count at 1 and chunk count at 9 take 17 bytes; the remaining 8 are
    /// skipped unread.
    /// </summary>
    internal const int HeaderSize = 25;
    /// <summary>
    /// 34 floats of 4 bytes, which must stay equal to the size of MiddleCompressData because the
    /// struct is read straight from these bytes.
    /// </summary>
    internal const int ChunkSize = 136;
    /// <summary>
    /// 12 position + 15 × 4 coefficients + 8 scale + 8 rotation + 4 colour.
    /// </summary>
    internal const int HighPointSize = 92;
    /// <summary>
    /// 8 position + 15 × 2 coefficients + 4 scale + 4 rotation + 4 colour.
    /// </summary>
    internal const int MiddlePointSize = 50;
    const byte KindHigh = 1;
    const byte KindMiddle = 2;

    /// <summary>Value ranges of one chunk; one coefficient range serves all fifteen triples.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    internal struct MiddleCompressData
    {
        /// <summary>
        /// Field order is the file layout, all minima before all maxima, so moving a field changes
        /// what is decoded.
        /// </summary>
        public Vector3 chunkMinpos, chunkMinshs, chunkMinscl;
        public Vector4 chunkMinrot, chunkMincol;
        public Vector3 chunkMaxpos, chunkMaxshs, chunkMaxscl;
        public Vector4 chunkMaxrot, chunkMaxcol;
    }

    /// <summary>
    /// Decodes <paramref name="fileDatas"/>. Bytes past the end of the data read as zero. A header whose counts
    /// exceed 2^31 bytes, or that announce more points than the data can hold (beyond one chunk of zero tail), throws
    /// <see cref="InvalidDataException"/> before anything is allocated.
    /// </summary>
    public static void ReadFileBytes(byte[] fileDatas, out int vertexCount, out GSTRenderer.SplatData[] splatDatas,
        out Vector3 minBox, out Vector3 maxBox, out uint[] depthIndex, ref float progress)
    {
        ReadOnlySpan<byte> data = fileDatas;
        // Empty input counts as the middle kind with both counts zero, so it yields empty arrays
        // instead of an exception.
        byte kind = data.Length >= 1 ? data[0] : KindMiddle;
        ulong vertices = ReadUInt64Padded(data, 1);
        ulong chunks = ReadUInt64Padded(data, 9);
        // Must come before the int casts below: it bounds the point count and the chunk table
        // under 2^31.
        CheckCounts(data.Length, kind, vertices, chunks);

        vertexCount = (int)vertices;
        int n = vertexCount;
        Volatile.Write(ref progress, 0f);
        splatDatas = new GSTRenderer.SplatData[n];
        minBox = maxBox = Vector3.zero;
        depthIndex = new uint[n];
        if (kind != KindHigh && kind != KindMiddle) return;

        int recordSize = kind == KindHigh ? HighPointSize : MiddlePointSize;
        // Points start after all announced chunks, even those no point uses. The sum is long
        // because table and points may each approach 2^31 bytes.
        long pointTable = HeaderSize + ChunkSize * (long)chunks;
        // Rounds up, so 600 points need (600 + 255) / 256 = 3 chunks; spare chunks are ignored.
        int usedChunks = (int)Math.Min(chunks, (ulong)((n + kChunkSize - 1) / kChunkSize));
        // One scratch buffer serves chunks and points. That works because MemoryMarshal.Read
        // copies the chunk out before a padded point can overwrite it.
        Span<byte> padded = stackalloc byte[Math.Max(recordSize, ChunkSize)];
        // Starting from zero means the box always includes the origin: points with x from 2 to 5
        // give a box from 0 to 5.
        Vector3 min = Vector3.zero, max = Vector3.zero;
        for (int c = 0; c < usedChunks; c++)
        {
            MiddleCompressData chunk = MemoryMarshal.Read<MiddleCompressData>(Padded(data, HeaderSize + ChunkSize * (long)c, ChunkSize, padded));
            // The last chunk may be partly filled: with 600 points, chunk 2 ends at 600, not 768.
            int end = MIN(kChunkSize * (c + 1), n);
            for (int i = kChunkSize * c; i < end; i++)
            {
                depthIndex[i] = (uint)i;
                Volatile.Write(ref progress, (float)i / n);
                ReadOnlySpan<byte> point = Padded(data, pointTable + (long)recordSize * i, recordSize, padded);
                GSTRenderer.SplatData s = kind == KindHigh ? DecodeHigh(point, chunk) : DecodeMiddle(point, chunk);
                min = Vector3.Min(min, s.position);
                max = Vector3.Max(max, s.position);
                minBox = min;
                maxBox = max;
                splatDatas[i] = s;
            }
        }
    }

    static void CheckCounts(int length, byte kind, ulong vertices, ulong chunks)
    {
        const ulong Limit = 1UL << 31;
        int recordSize = kind == KindHigh ? HighPointSize : MiddlePointSize;
        // The first test keeps the multiplication from wrapping around for huge counts, and the
        // chunk limit is a division for the same reason.
        if (vertices >= Limit || vertices * (ulong)recordSize >= Limit || chunks > (Limit - 1) / ChunkSize)
            throw new InvalidDataException($"Packed splat file too large: {vertices} points, {chunks} chunks");
        // A short tail reads as zero points; a count far beyond the data is not a file of this kind.
        ulong pointTable = HeaderSize + ChunkSize * chunks;
        // Whole records behind the chunk table, or 0 if the data ends earlier, since an unsigned
        // subtraction would wrap. With 5000 bytes left and 92-byte records this is 54, so up to
        // 310 points pass.
        ulong held = (ulong)length > pointTable ? ((ulong)length - pointTable) / (ulong)recordSize : 0;
        if (vertices > held + kChunkSize)
            throw new InvalidDataException($"Packed splat file announces {vertices} points but holds {held}");
    }

    /// <summary>
    /// Positions are plain floats here, so the chunk's position range is not used.
    /// </summary>
    static GSTRenderer.SplatData DecodeHigh(ReadOnlySpan<byte> p, in MiddleCompressData chunk)
    {
        GSTRenderer.SplatData s = default;
        s.position = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(p),
            -BinaryPrimitives.ReadSingleLittleEndian(p[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(p[8..]));
        // A view over s.sh, not a copy: writing sh[k] fills the record itself. It needs
        // SplatSHData to stay fifteen packed Vector3.
        Span<Vector3> sh = MemoryMarshal.Cast<GSTRenderer.SplatSHData, Vector3>(MemoryMarshal.CreateSpan(ref s.sh, 1));
        for (int k = 0; k < 15; k++)
            sh[k] = Lerp(chunk.chunkMinshs, chunk.chunkMaxshs, DecodePacked_11_10_11(BinaryPrimitives.ReadUInt32LittleEndian(p[(12 + 4 * k)..])));
        // The range applies to the stored value, so interpolation comes before the conversion; the
        // same order holds for rotation and colour.
        s.scale = GaussianUtils.LinearScale(Lerp(chunk.chunkMinscl, chunk.chunkMaxscl, DecodePacked_21_21_21(BinaryPrimitives.ReadUInt64LittleEndian(p[72..]))));
        s.rot = Rotation(Lerp(chunk.chunkMinrot, chunk.chunkMaxrot, DecodePacked_16_16_16_16(BinaryPrimitives.ReadUInt64LittleEndian(p[80..]))));
        s.color = Colour(Lerp(chunk.chunkMincol, chunk.chunkMaxcol, DecodePacked_8_8_8_8(BinaryPrimitives.ReadUInt32LittleEndian(p[88..]))));
        return s;
    }

    static GSTRenderer.SplatData DecodeMiddle(ReadOnlySpan<byte> p, in MiddleCompressData chunk)
    {
        GSTRenderer.SplatData s = default;
        Vector3 pos = Lerp(chunk.chunkMinpos, chunk.chunkMaxpos, DecodePacked_21_21_21(BinaryPrimitives.ReadUInt64LittleEndian(p)));
        // Mirrored only after interpolation, because the range is in the file's own y: halfway
        // between 1 and 3 gives 2, stored as -2.
        s.position = new Vector3(pos.x, -pos.y, pos.z);
        Span<Vector3> sh = MemoryMarshal.Cast<GSTRenderer.SplatSHData, Vector3>(MemoryMarshal.CreateSpan(ref s.sh, 1));
        for (int k = 0; k < 15; k++)
            sh[k] = Lerp(chunk.chunkMinshs, chunk.chunkMaxshs, DecodePacked_5_6_5(BinaryPrimitives.ReadUInt16LittleEndian(p[(8 + 2 * k)..])));
        s.scale = GaussianUtils.LinearScale(Lerp(chunk.chunkMinscl, chunk.chunkMaxscl, DecodePacked_11_10_11(BinaryPrimitives.ReadUInt32LittleEndian(p[38..]))));
        s.rot = Rotation(Lerp(chunk.chunkMinrot, chunk.chunkMaxrot, DecodePacked_8_8_8_8(BinaryPrimitives.ReadUInt32LittleEndian(p[42..]))));
        s.color = Colour(Lerp(chunk.chunkMincol, chunk.chunkMaxcol, DecodePacked_8_8_8_8(BinaryPrimitives.ReadUInt32LittleEndian(p[46..]))));
        return s;
    }

    // Stored w first; x and z change sign with the negated y.
    static Quaternion Rotation(Vector4 wxyz)
    {
        // Mirroring y reverses turns about x and z but keeps those about y, so these signs must
        // change together with the position's.
        Vector4 q = GaussianUtils.NormalizeSwizzleRotation(wxyz);
        return new Quaternion(-q.x, q.y, -q.z, q.w);
    }

    static Color Colour(Vector4 c)
    {
        // x, y and z are degree-0 coefficients; w is opacity before the sigmoid.
        Vector3 rgb = GaussianUtils.SH0ToColor(new Vector3(c.x, c.y, c.z));
        return new Color(rgb.x, rgb.y, rgb.z, GaussianUtils.Sigmoid(c.w));
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// With lo -2, hi 6 and v 0.25 the result is 0; when lo equals hi, each code gives lo.
    /// </summary>
    static Vector3 Lerp(Vector3 lo, Vector3 hi, Vector3 v) => new(
        lo.x + (hi.x - lo.x) * Clamp01(v.x),
        lo.y + (hi.y - lo.y) * Clamp01(v.y),
        lo.z + (hi.z - lo.z) * Clamp01(v.z));

    static Vector4 Lerp(Vector4 lo, Vector4 hi, Vector4 v) => new(
        lo.x + (hi.x - lo.x) * Clamp01(v.x),
        lo.y + (hi.y - lo.y) * Clamp01(v.y),
        lo.z + (hi.z - lo.z) * Clamp01(v.z),
        lo.w + (hi.w - lo.w) * Clamp01(v.w));

    /// <summary>The bytes at offset, zero-filled where the data ends.</summary>
    static ReadOnlySpan<byte> Padded(ReadOnlySpan<byte> data, long offset, int size, Span<byte> scratch)
    {
        // Returns a view of the data when it fits, otherwise of scratch, which is valid only until
        // scratch is reused. For 200 bytes of data, offset 161 and size 92, 39 bytes are copied
        // and 53 stay zero.
        if (offset + size <= data.Length) return data.Slice((int)offset, size);
        Span<byte> s = scratch[..size];
        s.Clear();
        if (offset < data.Length) data[(int)offset..].CopyTo(s);
        return s;
    }

    /// <summary>
    /// Missing high bytes read as zero, so a count cut short after the bytes 05 00 is still 5.
    /// </summary>
    static ulong ReadUInt64Padded(ReadOnlySpan<byte> data, int offset)
    {
        Span<byte> eight = stackalloc byte[8];
        eight.Clear();
        if (offset < data.Length) data[offset..Math.Min(data.Length, offset + 8)].CopyTo(eight);
        return BinaryPrimitives.ReadUInt64LittleEndian(eight);
    }

    /// <summary>
    /// Divides by the highest code, not the number of codes, so all ones gives exactly 1 and
    /// reaches the range's maximum.
    /// </summary>
    static float Fraction(ulong bits, double max) => (float)(bits / max);

    /// <summary>
    /// The lowest bits hold x; the top bit of the 64 is ignored.
    /// </summary>
    internal static Vector3 DecodePacked_21_21_21(ulong v) => new(
        Fraction(v & 0x1FFFFF, 2097151.0), Fraction((v >> 21) & 0x1FFFFF, 2097151.0), Fraction((v >> 42) & 0x1FFFFF, 2097151.0));

    /// <summary>
    /// y has only 10 bits, so its divisor is 1023 and z starts at bit 21.
    /// </summary>
    internal static Vector3 DecodePacked_11_10_11(uint v) => new(
        Fraction(v & 0x7FF, 2047.0), Fraction((v >> 11) & 0x3FF, 1023.0), Fraction((v >> 21) & 0x7FF, 2047.0));

    /// <summary>
    /// 0xF800 sets only the top five bits and gives (0, 0, 1).
    /// </summary>
    internal static Vector3 DecodePacked_5_6_5(ushort v) => new(
        Fraction(v & 0x1Fu, 31.0), Fraction((uint)(v >> 5) & 0x3Fu, 63.0), Fraction((uint)(v >> 11) & 0x1Fu, 31.0));

    /// <summary>
    /// Shifting by 48 leaves just 16 bits, so w needs no mask.
    /// </summary>
    internal static Vector4 DecodePacked_16_16_16_16(ulong v) => new(
        Fraction(v & 0xFFFF, 65535.0), Fraction((v >> 16) & 0xFFFF, 65535.0), Fraction((v >> 32) & 0xFFFF, 65535.0), Fraction(v >> 48, 65535.0));

    internal static Vector4 DecodePacked_8_8_8_8(uint v) => new(
        Fraction(v & 0xFF, 255.0), Fraction((v >> 8) & 0xFF, 255.0), Fraction((v >> 16) & 0xFF, 255.0), Fraction(v >> 24, 255.0));

    /// <summary>
    /// The two-bit w can only be 0, 1/3, 2/3 or 1.
    /// </summary>
    internal static Vector4 DecodePacked_10_10_10_2(uint v) => new(
        Fraction(v & 0x3FF, 1023.0), Fraction((v >> 10) & 0x3FF, 1023.0), Fraction((v >> 20) & 0x3FF, 1023.0), Fraction(v >> 30, 3.0));

    internal static int MIN(int x, int y) => x < y ? x : y;

    /// <summary>
    /// A new ElementType member needs its own arm here, or it throws at run time.
    /// </summary>
    internal static int TypeToSize(ElementType t) => t switch
    {
        ElementType.None => 0,
        ElementType.Float => 4,
        ElementType.Double => 8,
        ElementType.UChar => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(t), t, null),
    };
}
