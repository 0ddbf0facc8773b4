using System.Buffers.Binary;

/// <summary>The 44-byte header of a 16-bit PCM WAV file and a bounded reader of such files.</summary>
public static class VoiceWav
{
    public const int HeaderBytes = 44;

    /// <summary>The header of a file holding <paramref name="samples"/> samples per channel.</summary>
    public static byte[] Header(int rate, int channels, int samples)
    {
        var h = new byte[HeaderBytes];
        uint data = (uint)((long)channels * samples * 2);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), data + 36);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), data);
        return h;
    }

    /// <summary>
    /// Reads a RIFF WAVE file of 16-bit samples: channel count from byte 22, rate from byte 24, samples from the
    /// "data" chunk, found by walking the chunks from byte 12. Every chunk size is checked against the bytes
    /// present, so the walk always ends; false with the reason for anything else.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> b, out int channels, out int rate, out Range data, out string? error)
    {
        channels = rate = 0;
        data = default;
        error = null;
        if (b.Length < HeaderBytes || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }
        channels = BinaryPrimitives.ReadUInt16LittleEndian(b[22..]);
        rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[24..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(b[34..]);
        if (channels is < 1 or > 2 || rate is < VoiceFrameCodec.MinRate or > VoiceFrameCodec.MaxRate || bits != 16)
        {
            error = $"{channels} channels, {rate} Hz, {bits} bits";
            return false;
        }
        long at = 12;
        while (at + 8 <= b.Length)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[(int)(at + 4)..]);
            long body = at + 8;
            if (body + size > b.Length)
            {
                error = "a chunk of " + size + " bytes at " + at + " runs past the end";
                return false;
            }
            if (b.Slice((int)at, 4).SequenceEqual("data"u8))
            {
                data = new Range((int)body, (int)(body + size));
                return true;
            }
            at = body + size + (size & 1);
        }
        error = "no data chunk";
        return false;
    }
}
