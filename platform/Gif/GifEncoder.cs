namespace NorvexVR.Platform.Gif;

/// <summary>
/// Writes an animated GIF89a: each frame quantised to its own 256-colour palette, with its delay in a graphic
/// control block and, unless the repeat count is -1, a looping block (0 loops for ever). One encoder writes
/// one file; it is not shared between threads.
/// </summary>
public sealed class GifEncoder
{
    readonly int repeat;
    readonly int quality;
    readonly int delayCentiseconds;
    readonly LzwEncoder lzw = new();
    byte[] indices = [];
    Stream? output;
    bool first = true;

    /// <param name="repeat">Loop count: 0 for ever, -1 once (no looping block).</param>
    /// <param name="quality">Sample factor of the quantiser, 1 (best) to 30.</param>
    /// <param name="delayMilliseconds">Frame delay, stored in hundredths of a second.</param>
    public GifEncoder(int repeat, int quality, int delayMilliseconds)
    {
        this.repeat = Math.Clamp(repeat, -1, 0xFFFF);
        this.quality = Math.Clamp(quality, 1, 30);
        delayCentiseconds = Math.Clamp((int)Math.Round(Math.Max(0, delayMilliseconds) / 10.0, MidpointRounding.ToEven), 0, 0xFFFF);
    }

    public int DelayCentiseconds => delayCentiseconds;

    /// <summary>Starts the file in a stream the caller owns.</summary>
    public void Start(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (output is not null) throw new InvalidOperationException("The encoder has already started.");
        output = stream;
        first = true;
        WriteBytes("GIF89a"u8);
    }

    /// <summary>Quantises and writes one frame; the first one sets the picture's size.</summary>
    public void AddFrame(GifFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var s = output ?? throw new InvalidOperationException("Start the encoder first.");
        int n = frame.Width * frame.Height;
        if (first)
        {
            WriteShort(frame.Width);
            WriteShort(frame.Height);
            s.WriteByte(0); // no global colour table
            s.WriteByte(0);
            s.WriteByte(0);
            if (repeat >= 0)
            {
                s.WriteByte(0x21); s.WriteByte(0xFF); s.WriteByte(11);
                WriteBytes("NETSCAPE2.0"u8);
                s.WriteByte(3); s.WriteByte(1);
                WriteShort(repeat);
                s.WriteByte(0);
            }
            first = false;
        }
        var quant = new NeuQuant(frame.Rgb, n * 3, quality);
        quant.Process();
        var palette = quant.ColorMap();
        if (indices.Length < n) indices = new byte[n];
        var rgb = frame.Rgb;
        int lastKey = -1, lastIndex = 0;
        for (int i = 0, o = 0; i < n; i++, o += 3)
        {
            int key = rgb[o] << 16 | rgb[o + 1] << 8 | rgb[o + 2];
            if (key != lastKey) { lastIndex = quant.Map(rgb[o], rgb[o + 1], rgb[o + 2]); lastKey = key; }
            indices[i] = (byte)lastIndex;
        }
        // graphic control: no disposal, no transparency, the delay
        s.WriteByte(0x21); s.WriteByte(0xF9); s.WriteByte(4);
        s.WriteByte(0);
        WriteShort(delayCentiseconds);
        s.WriteByte(0);
        s.WriteByte(0);
        // image descriptor with a local 256-colour table
        s.WriteByte(0x2C);
        WriteShort(0); WriteShort(0);
        WriteShort(frame.Width); WriteShort(frame.Height);
        s.WriteByte(0x80 | 7);
        s.Write(palette);
        lzw.Encode(indices.AsSpan(0, n), s);
    }

    /// <summary>Writes the trailer; the stream stays open.</summary>
    public void Finish()
    {
        var s = output ?? throw new InvalidOperationException("Start the encoder first.");
        if (first) throw new InvalidOperationException("A GIF needs at least one frame.");
        s.WriteByte(0x3B);
        s.Flush();
        output = null;
    }

    void WriteShort(int v)
    {
        output!.WriteByte((byte)v);
        output.WriteByte((byte)(v >> 8));
    }

    void WriteBytes(ReadOnlySpan<byte> b) => output!.Write(b);
}

/// <summary>GIF's variable-width LZW over 8-bit indices, written as data sub-blocks.</summary>
sealed class LzwEncoder
{
    const int MinCodeSize = 8;
    const int ClearCode = 1 << MinCodeSize, EndCode = ClearCode + 1;
    const int MaxCodes = 4096;
    const int TableSize = 8192;

    // open-addressed table of (prefix code, next index) -> code
    readonly int[] keys = new int[TableSize];
    readonly short[] codes = new short[TableSize];
    readonly byte[] block = new byte[256];
    int blockLength;
    int accumulator, bits;
    int codeSize, nextCode;
    Stream output = Stream.Null;

    public void Encode(ReadOnlySpan<byte> data, Stream s)
    {
        output = s;
        s.WriteByte(MinCodeSize);
        blockLength = 0; accumulator = 0; bits = 0;
        Reset();
        Write(ClearCode);
        if (data.Length > 0)
        {
            int prefix = data[0];
            for (int i = 1; i < data.Length; i++)
            {
                int c = data[i];
                int key = (prefix << 8 | c) + 1;
                int slot = (key * 40503) & (TableSize - 1);
                while (keys[slot] != 0 && keys[slot] != key) slot = (slot + 1) & (TableSize - 1);
                if (keys[slot] == key) { prefix = codes[slot]; continue; }
                Write(prefix);
                if (nextCode < MaxCodes)
                {
                    // the decoder widens when its next code reaches the width's limit
                    if (nextCode == 1 << codeSize && codeSize < 12) codeSize++;
                    keys[slot] = key;
                    codes[slot] = (short)nextCode++;
                }
                else
                {
                    Write(ClearCode);
                    Reset();
                }
                prefix = c;
            }
            Write(prefix);
            if (nextCode == 1 << codeSize && codeSize < 12) codeSize++;
        }
        Write(EndCode);
        if (bits > 0) Byte((byte)accumulator);
        FlushBlock();
        s.WriteByte(0);
    }

    void Reset()
    {
        Array.Clear(keys);
        codeSize = MinCodeSize + 1;
        nextCode = EndCode + 1;
    }

    void Write(int code)
    {
        accumulator |= code << bits;
        bits += codeSize;
        while (bits >= 8)
        {
            Byte((byte)accumulator);
            accumulator >>= 8;
            bits -= 8;
        }
    }

    void Byte(byte b)
    {
        block[++blockLength] = b;
        if (blockLength == 255) FlushBlock();
    }

    void FlushBlock()
    {
        if (blockLength == 0) return;
        block[0] = (byte)blockLength;
        output.Write(block, 0, blockLength + 1);
        blockLength = 0;
    }
}
