using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// The sample bytes of a voice frame (16-bit signed little-endian PCM, channels interleaved, from byte 0), their
/// Base64 text (gzip-compressed when asked) and the bounds a received frame must keep before it is decoded.
/// </summary>
public static class VoiceFrameCodec
{
    /// <summary>Largest decoded frame accepted.</summary>
    public const int MaxDecodedBytes = 2 * 1024 * 1024;
    public const int MinRate = 8000, MaxRate = 48000;

    /// <summary>Float samples (-1 to 1) to sample bytes: x 32768 truncated toward zero, limited to the 16-bit range.</summary>
    public static byte[] ToBytes(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        WriteBytes(samples, bytes);
        return bytes;
    }

    public static void WriteBytes(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float f = samples[i] * 32768f;
            short v = float.IsNaN(f) ? (short)0 : f >= 32767f ? short.MaxValue : f <= -32768f ? short.MinValue : (short)f;
            BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], v);
        }
    }

    /// <summary>The Base64 text of the bytes, gzip-compressed at the default level with a 512-byte buffer when <paramref name="zip"/>.</summary>
    public static string Encode(byte[] bytes, bool zip)
    {
        if (!zip) return Convert.ToBase64String(bytes);
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var buffered = new BufferedStream(gz, 512))
            buffered.Write(bytes);
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>
    /// The sample bytes of a received frame, or null with the reason when the frame breaks a bound: channels 1 or
    /// 2, rate 8000 to 48000 Hz, at most <see cref="MaxDecodedBytes"/> decoded, valid Base64 and gzip.
    /// </summary>
    public static byte[]? Decode(WsVoiceFrame frame, out string? error)
    {
        error = null;
        if (frame.ch is < 1 or > 2) { error = "channel count " + frame.ch; return null; }
        if (frame.fr is < MinRate or > MaxRate) { error = "sample rate " + frame.fr; return null; }
        string v = frame.v ?? "";
        // Base64 gives at most three bytes for four characters
        if ((long)v.Length / 4 * 3 > (frame.z ? MaxDecodedBytes + MaxDecodedBytes / 2 : MaxDecodedBytes + 3))
        {
            error = "text of " + v.Length + " characters";
            return null;
        }
        byte[] raw;
        try { raw = Convert.FromBase64String(v); }
        catch (FormatException) { error = "no Base64 text"; return null; }
        if (!frame.z)
        {
            if (raw.Length > MaxDecodedBytes) { error = "more than " + MaxDecodedBytes + " bytes"; return null; }
            return raw;
        }
        try
        {
            using var gz = new GZipStream(new MemoryStream(raw), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (plain.Length + n > MaxDecodedBytes) { error = "more than " + MaxDecodedBytes + " bytes"; return null; }
                plain.Write(buffer, 0, n);
            }
            return plain.ToArray();
        }
        catch (InvalidDataException) { error = "broken gzip data"; return null; }
    }

    /// <summary>
    /// The first channel of interleaved sample bytes from byte 0, split by <paramref name="channels"/>; the count is
    /// the number of whole sample frames.
    /// </summary>
    public static float[] FirstChannel(ReadOnlySpan<byte> bytes, int channels)
    {
        channels = Math.Max(1, channels);
        int frames = bytes.Length / (2 * channels);
        var left = new float[frames];
        for (int i = 0; i < frames; i++)
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2 * channels)..]) / 32768f;
        return left;
    }
}
