/*
 * Turns 16-byte ASTC blocks into texels. DecodeImage builds a decoder and calls Decode, which
 * walks the blocks row by row, has DecodeBlock expand one at a time and clips it at the image's
 * right and bottom edges. TryDecode does the real work: it reads the block mode, locates the
 * colour and weight bits, unpacks both integer sequences through DecodeIse and mixes two endpoints
 * per texel by an infilled weight. The static constructor fills the lookup tables; the scratch
 * arrays belong to the instance and are reused from block to block, so one decoder must not run on
 * two threads at once.
 */
using System.Buffers.Binary;

namespace NorvexVR.Engine;

/// <summary>
/// Decodes 2D LDR ASTC blocks into RGBA8 texels (each channel the top 8 bits of the 16-bit interpolated value).
/// HDR endpoints, HDR constant blocks and malformed blocks decode to the error colour magenta. One decoder
/// keeps its scratch buffers, so decoding a block allocates nothing.
/// </summary>
public sealed class AstcDecoder
{
    /// <summary>The error colour of the LDR profile.</summary>
    public static readonly Color32 ErrorColor = new(255, 0, 255, 255);

    // Levels of the integer sequence ranges, with their trit/quint/bit make-up.
    static readonly int[] Levels = [2, 3, 4, 5, 6, 8, 10, 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 192, 256];
    /// <summary>
    /// These three run parallel to Levels: Levels[r] is 2 to the power RangeBits[r], times 3 with a
    /// trit or 5 with a quint. Range 7 has a trit and 2 bits, hence 3 * 4 = 12 levels.
    /// </summary>
    static readonly byte[] RangeTrits = [0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0];
    static readonly byte[] RangeQuints = [0, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0];
    static readonly byte[] RangeBits = [1, 0, 2, 0, 1, 3, 1, 2, 4, 2, 3, 5, 3, 4, 6, 4, 5, 7, 5, 6, 8];

    static readonly byte[][] ColorUnquant = new byte[21][];
    /// <summary>
    /// Twelve rows suffice because DecodeBlockMode yields weight ranges 0 to 11, while colours may
    /// use all 21.
    /// </summary>
    static readonly byte[][] WeightUnquant = new byte[12][];
    static readonly byte[] TritTable = new byte[256 * 5];
    static readonly byte[] QuintTable = new byte[128 * 3];

    /// <summary>
    /// Field initialisers run before this body, so Levels and the Range tables are ready when the
    /// unquantize methods read them. Trit and quint codes are expanded here for all 8-bit and 7-bit
    /// patterns, which lets DecodeIse look up a whole group with one index.
    /// </summary>
    static AstcDecoder()
    {
        for (int r = 0; r < 21; r++)
        {
            ColorUnquant[r] = new byte[Levels[r]];
            for (int v = 0; v < Levels[r]; v++) ColorUnquant[r][v] = (byte)UnquantizeColor(r, v);
        }
        for (int r = 0; r < 12; r++)
        {
            WeightUnquant[r] = new byte[Levels[r]];
            for (int v = 0; v < Levels[r]; v++) WeightUnquant[r][v] = (byte)UnquantizeWeight(r, v);
        }
        for (int t = 0; t < 256; t++) DecodeTrits(t, TritTable.AsSpan(t * 5, 5));
        for (int q = 0; q < 128; q++) DecodeQuints(q, QuintTable.AsSpan(q * 3, 3));
    }

    readonly int bw, bh, texels;
    readonly bool smallBlock;
    readonly int ds, dt;
    /// <summary>
    /// Sized by the limit TryDecode enforces: a block with more than 18 colour values is rejected
    /// before anything is written here.
    /// </summary>
    readonly int[] colorValues = new int[18];
    readonly int[] weightValues = new int[64];
    /// <summary>
    /// Two planes, 96 slots apart. A grid holds at most 64 weights and the cleared margin after it
    /// at most 13 more, so a plane stays inside its 96 slots.
    /// </summary>
    readonly int[] gridWeights = new int[2 * 96];
    readonly byte[] texelWeights;
    readonly byte[] partitionMap;
    readonly int[]?[] infill;
    readonly int[] endpoints = new int[4 * 8];
    readonly bool[] partitionHdr = new bool[4];
    readonly int[] cem = new int[4];
    /// <summary>
    /// Four channels for the largest footprint, 12 × 12 = 144 texels.
    /// </summary>
    readonly ushort[] wide = new ushort[4 * 144];

    /// <summary>What the last decoded block used, for checking that test data reaches each feature.</summary>
    internal struct BlockInfo
    {
        public bool VoidExtent, Error, DualPlane;
        public int Partitions, WeightRange, ColorRange, EndpointModes;
    }

    /// <summary>
    /// Reset at the start of each DecodeBlock16 call. The partition, range and mode fields are
    /// filled after the last check that can fail, so they stay zero for a rejected block.
    /// EndpointModes is a bit mask: mode 8 sets bit 8.
    /// </summary>
    internal BlockInfo Last;

    /// <summary>A decoder for blocks of <paramref name="blockWidth"/> × <paramref name="blockHeight"/> texels.</summary>
    /// <param name="blockWidth">block width in texels, one of the legal 2D footprints</param>
    /// <param name="blockHeight">block height in texels</param>
    public AstcDecoder(int blockWidth, int blockHeight)
    {
        // This check must come first: the divisions by bw - 1 and bh - 1 below and the fixed
        // buffer sizes depend on a legal footprint.
        if (!IsFootprint(blockWidth, blockHeight))
            throw new ArgumentException($"{blockWidth}x{blockHeight} is not an ASTC block footprint.");
        bw = blockWidth; bh = blockHeight; texels = bw * bh;
        smallBlock = texels < 31;
        // Step that takes the last texel of a row to about 1024, rounded. For width 4 it is 1026 /
        // 3 = 342, and 342 * 3 = 1026.
        ds = (1024 + bw / 2) / (bw - 1);
        dt = (1024 + bh / 2) / (bh - 1);
        texelWeights = new byte[2 * texels];
        partitionMap = new byte[texels];
        // Indexed by (gw - 2) * 11 + gh - 2 for grid sides 2 to 12. Grids that exceed the
        // footprint or 64 weights stay null; TryDecode rejects the same grids before InfillWeights
        // looks one up.
        infill = new int[11 * 11][];
        for (int gw = 2; gw <= bw; gw++)
            for (int gh = 2; gh <= bh; gh++)
                if (gw * gh <= 64) infill[(gw - 2) * 11 + gh - 2] = InfillTable(gw, gh);
    }

    // Per texel: the grid index of its top-left weight and the four bilinear factors (5 bits each).
    int[] InfillTable(int gw, int gh)
    {
        var table = new int[texels];
        for (int t = 0; t < bh; t++)
        {
            // Grid position in sixteenths: the high bits give the row, the low four the fraction.
            // With block and grid height 4, texel row 3 gives (342 * 3 * 3 + 32) >> 6 = 48, which
            // is row 3 with fraction 0.
            int gt = (dt * t * (gh - 1) + 32) >> 6;
            int jt = gt >> 4, ft = gt & 15;
            for (int s = 0; s < bw; s++)
            {
                int gs = (ds * s * (gw - 1) + 32) >> 6;
                int js = gs >> 4, fs = gs & 15;
                // Rounding once and deriving the other three factors from w11 keeps their sum at
                // exactly 16. For fs = 8 and ft = 4 they are w11 = 2, w10 = 2, w01 = 6 and w00 =
                // 6.
                int w11 = (fs * ft + 8) >> 4;
                int w10 = ft - w11, w01 = fs - w11, w00 = 16 - fs - ft + w11;
                // The index is at most 63 and fits the low 8 bits; a factor can reach 16, which is
                // why each gets 5 bits and not 4. InfillWeights unpacks the same layout.
                table[t * bw + s] = (js + jt * gw) | w00 << 8 | w01 << 13 | w10 << 18 | w11 << 23;
            }
        }
        return table;
    }

    public int BlockWidth => bw;
    public int BlockHeight => bh;

    /// <summary>True for the fourteen legal 2D block footprints.</summary>
    public static bool IsFootprint(int w, int h) => (w, h) is (4, 4) or (5, 4) or (5, 5) or (6, 5) or (6, 6) or (8, 5) or (8, 6)
        or (8, 8) or (10, 5) or (10, 6) or (10, 8) or (10, 10) or (12, 10) or (12, 12);

    /// <summary>Bytes of compressed data an image of this size takes (16 per block).</summary>
    public static long DataSize(int width, int height, int blockWidth, int blockHeight) =>
        (long)((width + blockWidth - 1) / blockWidth) * ((height + blockHeight - 1) / blockHeight) * 16;

    /// <summary>
    /// Decodes a whole image: blocks in rows, the first block row holding image rows 0 .. blockHeight - 1, which
    /// land in <paramref name="destination"/> rows in the same order (row stride = width).
    /// </summary>
    /// <param name="data">the compressed blocks</param>
    /// <param name="width">image width in texels</param>
    /// <param name="height">image height in texels</param>
    /// <param name="blockWidth">block width</param>
    /// <param name="blockHeight">block height</param>
    /// <param name="destination">width × height texels</param>
    public static void DecodeImage(ReadOnlySpan<byte> data, int width, int height, int blockWidth, int blockHeight, Span<Color32> destination) =>
        new AstcDecoder(blockWidth, blockHeight).Decode(data, width, height, destination);

    /// <summary>Decodes a whole image with this decoder's footprint; see <see cref="DecodeImage"/>.</summary>
    /// <param name="data">the compressed blocks</param>
    /// <param name="width">image width in texels</param>
    /// <param name="height">image height in texels</param>
    /// <param name="destination">width × height texels</param>
    public void Decode(ReadOnlySpan<byte> data, int width, int height, Span<Color32> destination)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Invalid image size {width}x{height}.");
        // Partly covered blocks count in full: a 10x10 image in 4x4 blocks needs 3 * 3 * 16 = 144
        // bytes. Data longer than needed is accepted and the rest ignored.
        long need = DataSize(width, height, bw, bh);
        if (data.Length < need)
            throw new ArgumentException($"ASTC data for {width}x{height} in {bw}x{bh} blocks needs {need} bytes, got {data.Length}.");
        if (destination.Length < (long)width * height) throw new ArgumentException("Destination is smaller than the image.");
        int bx = (width + bw - 1) / bw, by = (height + bh - 1) / bh;
        Span<Color32> block = stackalloc Color32[144];
        block = block[..texels];
        for (int j = 0; j < by; j++)
            for (int i = 0; i < bx; i++)
            {
                DecodeBlock(data.Slice((j * bx + i) * 16, 16), block);
                int x0 = i * bw, y0 = j * bh;
                // Edge blocks are decoded whole but copied in part. With width 10 and 4-texel
                // blocks, the third block starts at x0 = 8 and contributes 2 columns.
                int cw = Math.Min(bw, width - x0), ch = Math.Min(bh, height - y0);
                for (int t = 0; t < ch; t++)
                    block.Slice(t * bw, cw).CopyTo(destination.Slice((y0 + t) * width + x0, cw));
            }
    }

    /// <summary>Decodes one 16-byte block into <paramref name="output"/> (row-major, blockWidth × blockHeight).</summary>
    /// <param name="block">the 16 bytes of the block</param>
    /// <param name="output">at least blockWidth × blockHeight texels</param>
    public void DecodeBlock(ReadOnlySpan<byte> block, Span<Color32> output)
    {
        if (block.Length < 16) throw new ArgumentException("An ASTC block has 16 bytes.", nameof(block));
        if (output.Length < texels) throw new ArgumentException("Output is smaller than the block.", nameof(output));
        DecodeBlock16(block, wide);
        for (int i = 0, j = 0; i < texels; i++, j += 4)
            output[i] = new Color32((byte)(wide[j] >> 8), (byte)(wide[j + 1] >> 8), (byte)(wide[j + 2] >> 8), (byte)(wide[j + 3] >> 8));
    }

    /// <summary>Decodes one block to 16-bit RGBA values, four per texel.</summary>
    internal void DecodeBlock16(ReadOnlySpan<byte> block, Span<ushort> output)
    {
        // The block is one 128-bit little-endian number: lo holds bits 0 to 63 and hi bits 64 to
        // 127, the numbering that Bits expects.
        ulong lo = BinaryPrimitives.ReadUInt64LittleEndian(block);
        ulong hi = BinaryPrimitives.ReadUInt64LittleEndian(block[8..]);
        Last = default;
        if (!TryDecode(lo, hi, output))
        {
            Last.Error = true;
            // Each failing path in TryDecode returns before it writes texels, so the whole block
            // gets the error colour here. An HDR partition in an otherwise valid block is handled
            // there and spoils its own texels alone.
            for (int i = 0; i < texels * 4; i += 4) SetError(output, i);
        }
    }

    static void SetError(Span<ushort> o, int i)
    {
        o[i] = 0xFFFF; o[i + 1] = 0; o[i + 2] = 0xFFFF; o[i + 3] = 0xFFFF;
    }

    bool TryDecode(ulong lo, ulong hi, Span<ushort> output)
    {
        int mode = (int)Bits(lo, hi, 0, 11);
        // This pattern has to be caught before DecodeBlockMode, which would refuse it as a
        // reserved grid layout and turn constant-colour blocks into errors.
        if ((mode & 0x1FF) == 0x1FC) { Last.VoidExtent = true; return DecodeVoidExtent(lo, hi, mode, output); }

        if (!DecodeBlockMode(mode, out int gw, out int gh, out bool dual, out int weightRange)) return false;
        if (gw > bw || gh > bh) return false;
        int weightCount = gw * gh * (dual ? 2 : 1);
        if (weightCount > 64) return false;
        int weightBits = IseBitCount(weightRange, weightCount);
        // The lower bound rejects grids with too little weight data; the upper one leaves at least
        // 32 bits for the header and colours.
        if (weightBits < 24 || weightBits > 96) return false;

        int partitions = (int)Bits(lo, hi, 11, 2) + 1;
        if (partitions == 4 && dual) return false;

        // Marks the end of the space below the weights, which fill the block from bit 127 down.
        // The optional fields are peeled off this end in a fixed order, extra mode bits first and
        // then the plane selector, so swapping those steps would read the wrong bits.
        int belowWeights = 128 - weightBits;
        int colorStart;
        int seed = 0;
        if (partitions == 1)
        {
            cem[0] = (int)Bits(lo, hi, 13, 4);
            // Colours follow 11 mode bits, 2 partition bits and 4 endpoint mode bits. With several
            // partitions it is 11 + 2 + 10 seed bits + 6 bits = 29.
            colorStart = 17;
        }
        else
        {
            seed = (int)Bits(lo, hi, 13, 10);
            colorStart = 29;
            int selector = (int)Bits(lo, hi, 23, 2);
            if (selector == 0)
            {
                int m = (int)Bits(lo, hi, 25, 4);
                for (int p = 0; p < partitions; p++) cem[p] = m;
            }
            else
            {
                // Each partition needs one class bit and two mode bits. Four of these 3 *
                // partitions bits sit at bit 25, the others directly below the weights: 2, 5 or 8
                // of them for 2, 3 or 4 partitions.
                int extra = 3 * partitions - 4;
                belowWeights -= extra;
                int field = (int)Bits(lo, hi, 25, 4) | ((int)Bits(lo, hi, belowWeights, extra) << 4);
                int baseClass = selector - 1;
                // The class bits come first, then the two-bit parts. With two partitions, selector
                // 2 and field 25 (binary 011001), the classes are 2 and 1 and the low parts 2 and
                // 1, giving modes 10 and 5.
                for (int p = 0; p < partitions; p++)
                    cem[p] = (((field >> p) & 1) + baseClass) << 2;
                for (int p = 0; p < partitions; p++)
                    cem[p] |= (field >> (partitions + 2 * p)) & 3;
            }
        }
        int plane2Component = 0;
        if (dual)
        {
            belowWeights -= 2;
            plane2Component = (int)Bits(lo, hi, belowWeights, 2);
        }

        int colorCount = 0;
        // The upper two bits of a mode fix how many values it takes: 2, 4, 6 or 8.
        for (int p = 0; p < partitions; p++) colorCount += ((cem[p] >> 2) + 1) * 2;
        if (colorCount > 18) return false;
        int colorBits = belowWeights - colorStart;
        if (colorBits < 0) return false;
        int colorRange = -1;
        // The block does not store its colour range. It is the highest one whose sequence fits the
        // bits left over, so a mistake in the space computed above changes how each colour is
        // read. Eight values in 79 bits get range 20, as 64 bits fit. A range under 4 (fewer than
        // 6 levels), or none at all, makes the block invalid.
        for (int r = 20; r >= 0; r--)
            if (IseBitCount(r, colorCount) <= colorBits) { colorRange = r; break; }
        if (colorRange < 4) return false;

        Last.Partitions = partitions; Last.DualPlane = dual; Last.WeightRange = weightRange; Last.ColorRange = colorRange;
        for (int p = 0; p < partitions; p++) Last.EndpointModes |= 1 << cem[p];
        DecodeIse(lo, hi, colorStart, colorRange, colorCount, colorValues);
        var cu = ColorUnquant[colorRange];
        for (int i = 0; i < colorCount; i++) colorValues[i] = cu[colorValues[i]];

        int offset = 0;
        for (int p = 0; p < partitions; p++)
        {
            // A false result marks this partition as HDR without failing the block. The offset
            // still moves on by its value count, so later partitions read their own values.
            partitionHdr[p] = !DecodeEndpoints(cem[p], colorValues.AsSpan(offset), endpoints.AsSpan(p * 8, 8));
            offset += ((cem[p] >> 2) + 1) * 2;
        }

        // Weights are stored from the top of the block downwards, bit-reversed.
        DecodeIse(ReverseBits(hi), ReverseBits(lo), 0, weightRange, weightCount, weightValues);
        // Reversing both halves and swapping them turned bit 127 into bit 0, so the same DecodeIse
        // could read the weights forwards.
        var wu = WeightUnquant[weightRange];
        int planes = dual ? 2 : 1;
        int gridCount = gw * gh;
        for (int pl = 0; pl < planes; pl++)
        {
            // With two planes the weights alternate, plane 0 then plane 1 for each grid point;
            // this splits them into separate grids.
            for (int i = 0; i < gridCount; i++) gridWeights[pl * 96 + i] = wu[weightValues[i * planes + pl]];
            // The infill reads one row and one weight past the grid, always with factor zero.
            gridWeights.AsSpan(pl * 96 + gridCount, gw + 1).Clear();
        }
        InfillWeights(gw, gh, planes);

        if (partitions > 1) FillPartitionMap(seed, partitions);
        for (int ti = 0; ti < texels; ti++)
        {
            int p = partitions == 1 ? 0 : partitionMap[ti];
            if (partitionHdr[p]) { SetError(output, ti * 4); continue; }
            int w0 = texelWeights[ti];
            // Without a second plane w1 equals w0, so the component tests below make no
            // difference. With one, a single channel takes its weight from plane 1 and the other
            // three from plane 0.
            int w1 = dual ? texelWeights[texels + ti] : w0;
            int e = p * 8;
            int o = ti * 4;
            output[o] = Interpolate(endpoints[e], endpoints[e + 4], plane2Component == 0 ? w1 : w0);
            output[o + 1] = Interpolate(endpoints[e + 1], endpoints[e + 5], plane2Component == 1 ? w1 : w0);
            output[o + 2] = Interpolate(endpoints[e + 2], endpoints[e + 6], plane2Component == 2 ? w1 : w0);
            output[o + 3] = Interpolate(endpoints[e + 3], endpoints[e + 7], plane2Component == 3 ? w1 : w0);
        }
        return true;
    }

    static ushort Interpolate(int e0, int e1, int w)
    {
        // Multiplying by 257 widens 8 bits to 16, so 255 becomes 65535. Between 0 and 255 a weight
        // of 32 gives (65535 * 32 + 32) >> 6 = 32768, whose top byte is 128.
        int c0 = e0 * 257, c1 = e1 * 257;
        return (ushort)((c0 * (64 - w) + c1 * w + 32) >> 6);
    }

    bool DecodeVoidExtent(ulong lo, ulong hi, int mode, Span<ushort> output)
    {
        if ((mode & 0x200) != 0) return false; // HDR constant colour
        if (Bits(lo, hi, 10, 2) != 3) return false;
        // Four 13-bit bounds occupy bits 12 to 63, which leaves hi for the four 16-bit channels.
        // The bounds are checked for order, unless all are ones, but do not affect the colour.
        uint s0 = Bits(lo, hi, 12, 13), s1 = Bits(lo, hi, 25, 13), t0 = Bits(lo, hi, 38, 13), t1 = Bits(lo, hi, 51, 13);
        bool noExtent = s0 == 0x1FFF && s1 == 0x1FFF && t0 == 0x1FFF && t1 == 0x1FFF;
        if (!noExtent && (s0 >= s1 || t0 >= t1)) return false;
        for (int i = 0; i < texels * 4; i += 4)
        {
            output[i] = (ushort)hi; output[i + 1] = (ushort)(hi >> 16); output[i + 2] = (ushort)(hi >> 32); output[i + 3] = (ushort)(hi >> 48);
        }
        return true;
    }

    static bool DecodeBlockMode(int mode, out int gw, out int gh, out bool dual, out int range)
    {
        // Lowest bit of the weight range selector; its two upper bits come from mode bits 0-1 or,
        // when those are zero, from bits 2-3. Mode 0x42 gives r = 4, a = 2, b = 0, so a 4 × 4
        // grid, one plane and weight range 2 with 4 levels.
        int r = (mode >> 4) & 1;
        int h = (mode >> 9) & 1;
        int d = (mode >> 10) & 1;
        int a = (mode >> 5) & 3;
        gw = gh = 0;
        if ((mode & 3) != 0)
        {
            r |= (mode & 3) << 1;
            int b = (mode >> 7) & 3;
            switch ((mode >> 2) & 3)
            {
                case 0: gw = b + 4; gh = a + 2; break;
                case 1: gw = b + 8; gh = a + 2; break;
                case 2: gw = a + 2; gh = b + 8; break;
                default:
                    // Bit 8 chooses between the two layouts here, so just bit 7 remains as size:
                    // grids of 2-3 by 2-5, or 2-5 by 6-7.
                    b &= 1;
                    if ((mode & 0x100) != 0) { gw = b + 2; gh = a + 2; }
                    else { gw = a + 2; gh = b + 6; }
                    break;
            }
        }
        else
        {
            r |= ((mode >> 2) & 3) << 1;
            if (((mode >> 2) & 3) == 0) { dual = false; range = 0; return false; }
            // These are the bits h and d were taken from. The layout that uses them as grid height
            // therefore clears both, which confines it to one plane and the lower six ranges.
            int b = (mode >> 9) & 3;
            switch ((mode >> 7) & 3)
            {
                case 0: gw = 12; gh = a + 2; break;
                case 1: gw = a + 2; gh = 12; break;
                case 2: gw = a + 6; gh = b + 6; d = 0; h = 0; break;
                default:
                    switch (a)
                    {
                        case 0: gw = 6; gh = 10; break;
                        case 1: gw = 10; gh = 6; break;
                        default: dual = false; range = 0; return false;
                    }
                    break;
            }
        }
        dual = d != 0;
        // The bit pair placed in r is nonzero on both paths, so r is 2 to 7 and the range 0 to 5,
        // or 6 to 11 when h is set.
        range = r - 2 + 6 * h;
        return r >= 2;
    }

    // Bilinear infill of the weight grid onto the block's texels.
    void InfillWeights(int gw, int gh, int planes)
    {
        var table = infill[(gw - 2) * 11 + gh - 2]!;
        for (int pl = 0; pl < planes; pl++)
        {
            int g0 = pl * 96, o = pl * texels;
            for (int i = 0; i < texels; i++)
            {
                int e = table[i];
                int g = g0 + (e & 0xFF);
                // The four factors add up to 16 and weights go no higher than 64, so the rounded
                // result stays within 0 to 64 and fits a byte.
                int v = (gridWeights[g] * ((e >> 8) & 31) + gridWeights[g + 1] * ((e >> 13) & 31)
                    + gridWeights[g + gw] * ((e >> 18) & 31) + gridWeights[g + gw + 1] * ((e >> 23) & 31) + 8) >> 4;
                texelWeights[o + i] = (byte)v;
            }
        }
    }

    /// <summary>Fills e0 (0..3) and e1 (4..7) as RGBA 0..255; false for an HDR mode.</summary>
    static bool DecodeEndpoints(int mode, ReadOnlySpan<int> v, Span<int> e)
    {
        switch (mode)
        {
            case 0:
                Set(e, v[0], v[0], v[0], 255, v[1], v[1], v[1], 255);
                return true;
            case 1:
                {
                    // Base plus offset: the top two bits of v[1] complete the base and its low six
                    // are the offset. For v[0] = 0x80 and v[1] = 0x45, l0 = 32 + 64 = 96 and l1 =
                    // 101.
                    int l0 = (v[0] >> 2) | (v[1] & 0xC0);
                    int l1 = Math.Min(l0 + (v[1] & 0x3F), 255);
                    Set(e, l0, l0, l0, 255, l1, l1, l1, 255);
                    return true;
                }
            case 4:
                Set(e, v[0], v[0], v[0], v[2], v[1], v[1], v[1], v[3]);
                return true;
            case 5:
                {
                    int a0 = v[0], b0 = v[1], a2 = v[2], b2 = v[3];
                    BitTransferSigned(ref b0, ref a0);
                    BitTransferSigned(ref b2, ref a2);
                    Set(e, a0, a0, a0, a2, Clamp(a0 + b0), Clamp(a0 + b0), Clamp(a0 + b0), Clamp(a2 + b2));
                    return true;
                }
            case 6:
                // The first endpoint is the second scaled by v[3] / 256: 200 with a scale of 128
                // becomes 100.
                Set(e, (v[0] * v[3]) >> 8, (v[1] * v[3]) >> 8, (v[2] * v[3]) >> 8, 255, v[0], v[1], v[2], 255);
                return true;
            case 8:
            case 12:
                {
                    int a0 = mode == 12 ? v[6] : 255, a1 = mode == 12 ? v[7] : 255;
                    // The order of the two colour sums is itself a signal. If the second is
                    // smaller, the endpoints swap, alpha included, and red and green are averaged
                    // with blue. Even values 200, 100, 50 against odd values 100, 80, 20 give (60,
                    // 50, 20) and (125, 75, 50).
                    if (v[1] + v[3] + v[5] >= v[0] + v[2] + v[4])
                        Set(e, v[0], v[2], v[4], a0, v[1], v[3], v[5], a1);
                    else
                    {
                        Set(e, (v[1] + v[5]) >> 1, (v[3] + v[5]) >> 1, v[5], a1, (v[0] + v[4]) >> 1, (v[2] + v[4]) >> 1, v[4], a0);
                    }
                    return true;
                }
            case 9:
            case 13:
                {
                    int r0 = v[0], r1 = v[1], g0 = v[2], g1 = v[3], b0 = v[4], b1 = v[5];
                    int a0 = 255, a1 = 0;
                    BitTransferSigned(ref r1, ref r0);
                    BitTransferSigned(ref g1, ref g0);
                    BitTransferSigned(ref b1, ref b0);
                    if (mode == 13)
                    {
                        a0 = v[6]; a1 = v[7];
                        BitTransferSigned(ref a1, ref a0);
                    }
                    int ea1 = mode == 13 ? a0 + a1 : 255;
                    // Here the sign of the summed offsets carries the swap signal. Offsets span
                    // -32 to 31, so base plus offset can leave 0..255 and is clamped; the averages
                    // of two bases cannot and are not.
                    if (r1 + g1 + b1 >= 0)
                        Set(e, r0, g0, b0, a0, Clamp(r0 + r1), Clamp(g0 + g1), Clamp(b0 + b1), Clamp(ea1));
                    else
                    {
                        int rr = r0 + r1, gg = g0 + g1, bb = b0 + b1;
                        Set(e, Clamp((rr + bb) >> 1), Clamp((gg + bb) >> 1), Clamp(bb), Clamp(ea1), (r0 + b0) >> 1, (g0 + b0) >> 1, b0, a0);
                    }
                    return true;
                }
            case 10:
                Set(e, (v[0] * v[3]) >> 8, (v[1] * v[3]) >> 8, (v[2] * v[3]) >> 8, v[4], v[0], v[1], v[2], v[5]);
                return true;
            // Modes 2, 3, 7, 11, 14 and 15 arrive here, and e keeps its previous contents; the
            // caller must test the result before using the endpoints.
            default:
                return false;
        }
    }

    static void Set(Span<int> e, int r0, int g0, int b0, int a0, int r1, int g1, int b1, int a1)
    {
        e[0] = r0; e[1] = g0; e[2] = b0; e[3] = a0;
        e[4] = r1; e[5] = g1; e[6] = b1; e[7] = a1;
    }

    static int Clamp(int v) => v < 0 ? 0 : v > 255 ? 255 : v;

    static void BitTransferSigned(ref int a, ref int b)
    {
        // Moves the top bit of a into b and leaves a as a signed 6-bit offset, so callers pass the
        // offset first and the base second. For a = 240 and b = 80, b becomes 40 + 128 = 168 and a
        // becomes 56 - 64 = -8. The order matters, as b needs a's bit before a is shifted.
        b >>= 1;
        b |= a & 0x80;
        a >>= 1;
        a &= 0x3F;
        if ((a & 0x20) != 0) a -= 0x40;
    }

    static uint Hash52(uint p)
    {
        // Relies on 32-bit wraparound. The steps and their order must stay exact, since the result
        // decides which partition each texel joins.
        p ^= p >> 15;
        p *= 0xEEDE0891;
        p ^= p >> 5;
        p += p << 16;
        p ^= p >> 7;
        p ^= p >> 3;
        p ^= p << 6;
        p ^= p >> 17;
        return p;
    }

    // The partition of each texel of a block with this partition index.
    void FillPartitionMap(int seed, int partitionCount)
    {
        Span<int> k = stackalloc int[12];
        PartitionHash(seed, partitionCount, k);
        for (int t = 0; t < bh; t++)
            for (int s = 0; s < bw; s++)
                partitionMap[t * bw + s] = (byte)Partition(k, s, t, partitionCount, smallBlock);
    }

    // The eight coordinate factors and four offsets of a partition pattern.
    static void PartitionHash(int seed, int partitionCount, Span<int> k)
    {
        // Gives each partition count its own span of 1024 seeds, so one stored index yields
        // different patterns for 2, 3 and 4 partitions.
        seed += (partitionCount - 1) * 1024;
        uint rnum = Hash52((uint)seed);
        int sh1, sh2;
        if ((seed & 1) != 0) { sh1 = (seed & 2) != 0 ? 4 : 5; sh2 = partitionCount == 3 ? 6 : 5; }
        else { sh1 = partitionCount == 3 ? 6 : 5; sh2 = (seed & 2) != 0 ? 4 : 5; }
        for (int i = 0; i < 8; i++)
        {
            int v = (int)((rnum >> (4 * i)) & 0xF);
            // Squaring a nibble and shifting it down favours small factors: 15 becomes 225 >> 5 =
            // 7, while 5 becomes 0.
            k[i] = (v * v) >> ((i & 1) == 0 ? sh1 : sh2);
        }
        // The z terms vanish for 2D blocks.
        k[8] = (int)(rnum >> 14); k[9] = (int)(rnum >> 10); k[10] = (int)(rnum >> 6); k[11] = (int)(rnum >> 2);
    }

    static int Partition(ReadOnlySpan<int> k, int x, int y, int partitionCount, bool small)
    {
        // Blocks under 31 texels double their coordinates, so the pattern varies enough across the
        // few texels they have.
        if (small) { x <<= 1; y <<= 1; }
        // The mask keeps six bits, so the high bits left in the offsets k[8] to k[11] have no
        // effect.
        int a = (k[0] * x + k[1] * y + k[8]) & 0x3F;
        int b = (k[2] * x + k[3] * y + k[9]) & 0x3F;
        int c = partitionCount < 3 ? 0 : (k[4] * x + k[5] * y + k[10]) & 0x3F;
        int d = partitionCount < 4 ? 0 : (k[6] * x + k[7] * y + k[11]) & 0x3F;
        // The largest value wins and ties go to the lower index. Absent partitions count as 0, so
        // with two partitions a texel that fails the first test has b > a and passes the second; 2
        // and 3 cannot come out.
        if (a >= b && a >= c && a >= d) return 0;
        if (b >= c && b >= d) return 1;
        if (c >= d) return 2;
        return 3;
    }

    internal static int IseBitCount(int range, int count) =>
        RangeBits[range] * count + (RangeTrits[range] != 0 ? (8 * count + 4) / 5 : 0) + (RangeQuints[range] != 0 ? (7 * count + 2) / 3 : 0);

    // Reads `count` values of the range from bit `pos`; bits past the sequence's end read as zero.
    static void DecodeIse(ulong lo, ulong hi, int pos, int range, int count, int[] output)
    {
        // In trit and quint ranges each value's m low bits are followed by a slice of the group's
        // shared code. A short last group stops early, and the slices it lacks stay zero in the
        // code. With m = 2, trit 2 and low bits 3 form (2 << 2) | 3 = 11.
        int m = RangeBits[range];
        if (RangeTrits[range] != 0)
        {
            // byte literals are read in place; an int literal span is made through the runtime in unoptimised builds
            ReadOnlySpan<byte> tBits = [2, 2, 1, 2, 1];
            Span<int> low = stackalloc int[5];
            for (int i = 0; i < count; i += 5)
            {
                int t = 0, tShift = 0;
                int n = Math.Min(5, count - i);
                for (int j = 0; j < n; j++)
                {
                    low[j] = (int)Bits(lo, hi, pos, m); pos += m;
                    t |= (int)Bits(lo, hi, pos, tBits[j]) << tShift;
                    pos += tBits[j]; tShift += tBits[j];
                }
                for (int j = 0; j < n; j++) output[i + j] = (TritTable[t * 5 + j] << m) | low[j];
            }
        }
        else if (RangeQuints[range] != 0)
        {
            // Slices of 3 + 2 + 2 bits make up the 7-bit code for three quints, just as 2 + 2 + 1
            // + 2 + 1 make the 8 bits for five trits.
            ReadOnlySpan<byte> qBits = [3, 2, 2];
            Span<int> low = stackalloc int[3];
            for (int i = 0; i < count; i += 3)
            {
                int q = 0, qShift = 0;
                int n = Math.Min(3, count - i);
                for (int j = 0; j < n; j++)
                {
                    low[j] = (int)Bits(lo, hi, pos, m); pos += m;
                    q |= (int)Bits(lo, hi, pos, qBits[j]) << qShift;
                    pos += qBits[j]; qShift += qBits[j];
                }
                for (int j = 0; j < n; j++) output[i + j] = (QuintTable[q * 3 + j] << m) | low[j];
            }
        }
        else
        {
            for (int i = 0; i < count; i++) { output[i] = (int)Bits(lo, hi, pos, m); pos += m; }
        }
    }

    static void DecodeTrits(int t, Span<byte> o)
    {
        int c, t3, t4;
        int Bit(int v, int b) => (v >> b) & 1;
        // Five trits have 243 combinations and fit 8 bits, but not as plain bit pairs. Pair value
        // 3, which no trit can take, is used as an escape: here three set bits mean that both
        // upper trits are 2 and their other bits move into c.
        if (((t >> 2) & 7) == 7)
        {
            c = (((t >> 5) & 7) << 2) | (t & 3);
            t4 = 2; t3 = 2;
        }
        else
        {
            c = t & 0x1F;
            if (((t >> 5) & 3) == 3) { t4 = 2; t3 = Bit(t, 7); }
            else { t4 = Bit(t, 7); t3 = (t >> 5) & 3; }
        }
        int t0, t1, t2;
        if ((c & 3) == 3)
        {
            t2 = 2; t1 = Bit(c, 4);
            // The masked term reads the pair 11 as 2, so the trit cannot become 3.
            t0 = (Bit(c, 3) << 1) | (Bit(c, 2) & ~Bit(c, 3) & 1);
        }
        else if (((c >> 2) & 3) == 3)
        {
            t2 = 2; t1 = 2; t0 = c & 3;
        }
        else
        {
            t2 = Bit(c, 4); t1 = (c >> 2) & 3;
            t0 = (Bit(c, 1) << 1) | (Bit(c, 0) & ~Bit(c, 1) & 1);
        }
        o[0] = (byte)t0; o[1] = (byte)t1; o[2] = (byte)t2; o[3] = (byte)t3; o[4] = (byte)t4;
    }

    static void DecodeQuints(int q, Span<byte> o)
    {
        int Bit(int v, int b) => (v >> b) & 1;
        int q0, q1, q2;
        // Three quints have 125 combinations in 7 bits. This first escape means that q0 and q1 are
        // both 4; the next one below means that q2 is 4 and its bits rebuild c.
        if (((q >> 1) & 3) == 3 && ((q >> 5) & 3) == 0)
        {
            q2 = (Bit(q, 0) << 2) | ((Bit(q, 4) & ~Bit(q, 0) & 1) << 1) | (Bit(q, 3) & ~Bit(q, 0) & 1);
            q1 = 4; q0 = 4;
        }
        else
        {
            int c;
            if (((q >> 1) & 3) == 3)
            {
                q2 = 4;
                c = (((q >> 3) & 3) << 3) | ((~(q >> 5) & 3) << 1) | (q & 1);
            }
            else
            {
                q2 = (q >> 5) & 3;
                c = q & 0x1F;
            }
            // A low part of 5 is the escape for q1 = 4. For q = 13, q2 is 0 and c is 13, so q1 = 4
            // and q0 = 1.
            if ((c & 7) == 5) { q1 = 4; q0 = (c >> 3) & 3; }
            else { q1 = (c >> 3) & 3; q0 = c & 7; }
        }
        o[0] = (byte)q0; o[1] = (byte)q1; o[2] = (byte)q2;
    }

    static int UnquantizeColor(int range, int v)
    {
        int m = RangeBits[range];
        if (RangeTrits[range] == 0 && RangeQuints[range] == 0) return Replicate(v, m, 8);
        int d = v >> m, bits = v & ((1 << m) - 1);
        // The lowest bit mirrors the scale, so codes are not in order of brightness. In range 7,
        // code 0 gives 0 and code 1 gives 255; code 8 gives (2 * 93) >> 2 = 46 and code 9 gives
        // 209, which is 255 - 46.
        int a = (bits & 1) != 0 ? 0x1FF : 0;
        int b1 = (bits >> 1) & 1, b2 = (bits >> 2) & 1, b3 = (bits >> 3) & 1, b4 = (bits >> 4) & 1, b5 = (bits >> 5) & 1;
        int B, C;
        bool trit = RangeTrits[range] != 0;
        switch (m)
        {
            case 1: B = 0; C = trit ? 204 : 113; break;
            case 2:
                // b000b0bb0 / b0000bb00
                B = trit ? (b1 << 8) | (b1 << 4) | (b1 << 2) | (b1 << 1) : (b1 << 8) | (b1 << 3) | (b1 << 2);
                C = trit ? 93 : 54;
                break;
            case 3:
                {
                    int cb = (b2 << 1) | b1;
                    // cb000cbcb / cb0000cbc
                    B = trit ? (cb << 7) | (cb << 2) | cb : (cb << 7) | (cb << 1) | b2;
                    C = trit ? 44 : 26;
                    break;
                }
            case 4:
                {
                    int dcb = (b3 << 2) | (b2 << 1) | b1;
                    // dcb000dcb / dcb0000dc
                    B = trit ? (dcb << 6) | dcb : (dcb << 6) | (dcb >> 1);
                    C = trit ? 22 : 13;
                    break;
                }
            case 5:
                {
                    int edcb = (b4 << 3) | (b3 << 2) | (b2 << 1) | b1;
                    // edcb000ed / edcb0000e
                    B = trit ? (edcb << 5) | (edcb >> 2) : (edcb << 5) | (edcb >> 3);
                    C = trit ? 11 : 6;
                    break;
                }
            // Six bits occur with a trit alone (range 19), so no quint variant is needed.
            default:
                {
                    int fedcb = (b5 << 4) | (b4 << 3) | (b3 << 2) | (b2 << 1) | b1;
                    // fedcb000f
                    B = (fedcb << 4) | (fedcb >> 4);
                    C = 5;
                    break;
                }
        }
        int t = d * C + B;
        t ^= a;
        return (a & 0x80) | (t >> 2);
    }

    static int UnquantizeWeight(int range, int v)
    {
        int m = RangeBits[range];
        int r;
        if (RangeTrits[range] == 0 && RangeQuints[range] == 0) r = Replicate(v, m, 6);
        else if (m == 0)
            r = RangeTrits[range] != 0 ? new[] { 0, 32, 63 }[v] : new[] { 0, 16, 32, 47, 63 }[v];
        else
        {
            int d = v >> m, bits = v & ((1 << m) - 1);
            int a = (bits & 1) != 0 ? 0x7F : 0;
            int b1 = (bits >> 1) & 1, b2 = (bits >> 2) & 1;
            bool trit = RangeTrits[range] != 0;
            int B, C;
            switch (m)
            {
                case 1: B = 0; C = trit ? 50 : 28; break;
                case 2:
                    // b000b0b / b0000b0
                    B = trit ? (b1 << 6) | (b1 << 2) | b1 : (b1 << 6) | (b1 << 1);
                    C = trit ? 23 : 13;
                    break;
                // Three bits occur with a trit alone among the weight ranges (range 10).
                default:
                    // cb000cb
                    int cb = (b2 << 1) | b1;
                    B = (cb << 5) | cb;
                    C = 11;
                    break;
            }
            int t = d * C + B;
            t ^= a;
            r = (a & 0x20) | (t >> 2);
        }
        // The steps above yield 0 to 63; closing the gap after 32 stretches this to 0 to 64, so
        // that 63 becomes 64 and a full weight selects the second endpoint exactly.
        return r > 32 ? r + 1 : r;
    }

    static int Replicate(int v, int from, int to)
    {
        // Repeats the bit pattern until it is long enough, then drops the surplus: 3-bit 5 to 8
        // bits is 101101101 >> 1 = 182. The source width must be above zero or the loop would not
        // end; both callers send ranges without bits elsewhere.
        int r = 0, have = 0;
        while (have < to) { r = (r << from) | v; have += from; }
        return r >> (have - to);
    }

    static uint Bits(ulong lo, ulong hi, int pos, int n)
    {
        if (n == 0 || pos >= 128) return 0;
        // Position 0 is a case of its own because C# masks the shift count: hi << 64 would be hi
        // << 0 and mix the upper half into the result. Reads running past bit 127 get zeros from
        // the shift.
        ulong v = pos == 0 ? lo : pos < 64 ? (lo >> pos) | (hi << (64 - pos)) : hi >> (pos - 64);
        return (uint)(v & ((1UL << n) - 1));
    }

    static ulong ReverseBits(ulong v)
    {
        // Swaps neighbouring bits, then pairs, then nibbles; reversing the byte order completes
        // the mirror, so bit 0 ends up as bit 63.
        v = ((v >> 1) & 0x5555555555555555UL) | ((v & 0x5555555555555555UL) << 1);
        v = ((v >> 2) & 0x3333333333333333UL) | ((v & 0x3333333333333333UL) << 2);
        v = ((v >> 4) & 0x0F0F0F0F0F0F0F0FUL) | ((v & 0x0F0F0F0F0F0F0F0FUL) << 4);
        return BinaryPrimitives.ReverseEndianness(v);
    }
}
