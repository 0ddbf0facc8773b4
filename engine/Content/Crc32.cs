/*
 * Computes the checksum a byte at a time, using a table of 256 precomputed remainders built once
 * by the static initialiser.
 */
namespace NorvexVR.Engine;

/// <summary>The ZIP checksum (CRC-32, reflected polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    static readonly uint[] table = Build();

    static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        // One lookup replaces the eight single-bit steps that Build ran for that index.
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
