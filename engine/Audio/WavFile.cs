/*
 * Converts between interleaved float samples and RIFF WAVE bytes. On the way out, Write converts a
 * whole array with ToPcm16 and puts the result behind a header from WriteHeader; the two helpers
 * are separate so that a growing file can be written block by block. On the way in, Read checks
 * the file's size and hands its bytes to Parse, which walks the chunks, then scales the samples by
 * format and width. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace NorvexVR.Engine;

/// <summary>Reads and writes RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavFile
{
    // a microphone stand-in file is read whole; anything larger is refused
    const long MaxBytes = 256L << 20;

    /// <summary>Writes the 44-byte header of a 16-bit PCM file whose data holds <paramref name="dataBytes"/> bytes.</summary>
    public static void WriteHeader(Stream s, int rate, int channels, long dataBytes)
    {
        Span<byte> h = stackalloc byte[44];
        // The cap leaves room for the 36 added below: at most 4294967259 + 36 = 4294967295, so the
        // RIFF size cannot wrap round to a small number.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, so an empty file states 36 and not 44.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        s.Write(h);
    }

    /// <summary>Floats to little-endian 16-bit samples, clamped to the 16-bit range.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale is 32768, so 1.0 rounds to 32768 and is clamped to 32767, while -1.0
            // gives -32768 exactly.
            int v = (int)MathF.Round(samples[i] * 32768f);
            BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], (short)Math.Clamp(v, short.MinValue, short.MaxValue));
        }
    }

    /// <summary>Writes a whole 16-bit file.</summary>
    public static void Write(string path, float[] interleaved, int rate, int channels)
    {
        var bytes = new byte[interleaved.Length * 2];
        ToPcm16(interleaved, bytes);
        using var s = new FileStream(path, FileMode.Create, FileAccess.Write);
        WriteHeader(s, rate, channels, bytes.Length);
        s.Write(bytes);
    }

    /// <summary>Reads a whole file into interleaved floats; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static (float[] Samples, int Channels, int Rate) Read(string path)
    {
        var info = new FileInfo(path);
        // The length is checked before the bytes are loaded, so an oversized file costs no memory.
        if (info.Length > MaxBytes) throw new InvalidDataException($"{path} is larger than {MaxBytes >> 20} MB.");
        return Parse(File.ReadAllBytes(path));
    }

    public static (float[] Samples, int Channels, int Rate) Parse(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF WAVE file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        // The position is a long because a chunk may claim nearly 4 GB, which would overflow an
        // int when added.
        long at = 12;
        // every chunk size is checked against what is left, so the walk always ends
        while (at + 8 <= b.Length)
        {
            var id = b.Slice((int)at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[(int)(at + 4)..]);
            long body = at + 8;
            // A chunk claiming more than the file holds is cut to what is there, so a truncated
            // recording still yields its samples.
            long avail = Math.Min(size, b.Length - body);
            if (id.SequenceEqual("fmt "u8) && avail >= 16)
            {
                var f = b.Slice((int)body, (int)avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // 0xFFFE marks the extensible layout, where the real format code opens the
                // subformat field at byte 24; reading it takes 26 bytes.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = b.Slice((int)body, (int)avail);
                haveData = true;
                // The walk ends at the first data chunk, so a format chunk after it goes unread
                // and the zero channel count is refused below.
                break;
            }
            // Chunks start on even offsets: a size of 5 is followed by one pad byte, so the walk
            // moves 6 past the body.
            at = body + size + (size & 1);
        }
        if (channels is < 1 or > 8 || rate is < 1000 or > 192000 || !haveData)
            throw new InvalidDataException("The WAVE file has no usable format or data chunk.");
        int width = bits / 8;
        bool ok = (format == 1 && width is 1 or 2 or 3 or 4) || (format == 3 && width == 4);
        if (!ok) throw new InvalidDataException($"WAVE format {format} with {bits} bits is not read.");
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo make 2
        // frames, and the last 2 bytes are ignored.
        int frames = data.Length / (width * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data[(i * width)..];
            // 8-bit samples are unsigned around 128, the wider ones signed. For 24 bits, shifting
            // up and back down by 8 copies the sign bit: FF FF FF becomes -1, not 16777215.
            samples[i] = (format, width) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 1) => (s[0] - 128) / 128f,
                (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 3) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return (samples, channels, rate);
    }
}
