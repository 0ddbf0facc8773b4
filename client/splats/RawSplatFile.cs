using System.Buffers.Binary;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// The raw splat file: no header, one 32-byte little-endian record per splat (position, scale as floats;
/// colour, opacity and rotation as bytes). Decodes into <see cref="GSRenderer.SplatData"/> records, mirrored in y.
/// </summary>
public static class RawSplatFile
{
    /// <summary>Bytes per record.</summary>
    public const int rowLength = 32;

    /// <summary>Number of whole records in a file of that length; a partial tail is ignored.</summary>
    public static int RecordCount(int byteLength) => byteLength / rowLength;

    /// <summary>True when the data starts with "ply" and a line feed: a PLY file, which this format refuses.</summary>
    public static bool IsPlyFile(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && data[0] == 0x70 && data[1] == 0x6C && data[2] == 0x79 && data[3] == 0x0A;

    /// <summary>Decodes one 32-byte record.</summary>
    public static GSRenderer.SplatData DecodeRecord(ReadOnlySpan<byte> record)
    {
        record = record[..rowLength];
        GSRenderer.SplatData s;
        s.position = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(record),
            -BinaryPrimitives.ReadSingleLittleEndian(record[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(record[8..]));
        s.scale = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(record[12..]),
            BinaryPrimitives.ReadSingleLittleEndian(record[16..]),
            BinaryPrimitives.ReadSingleLittleEndian(record[20..]));
        s.color = new Color(record[24] / 255f, record[25] / 255f, record[26] / 255f, record[27] / 255f);
        // x and z negated with the negated y: the model is mirrored in y as a whole.
        s.rot = new Quaternion(
            -((record[29] - 128) / 128f),
            (record[30] - 128) / 128f,
            -((record[31] - 128) / 128f),
            (record[28] - 128) / 128f);
        return s;
    }

    /// <summary>
    /// Decodes every record of <paramref name="file"/> in file order into <paramref name="splats"/>, writes the identity
    /// order into <paramref name="depthIndex"/>, grows the bounds from their current values and writes progress as it
    /// goes. Returns false when <paramref name="cancel"/> stopped it part-way.
    /// </summary>
    public static bool Decode(ReadOnlySpan<byte> file, Span<GSRenderer.SplatData> splats, Span<uint> depthIndex,
        ref Vector3 minBox, ref Vector3 maxBox, ref float progress, CancellationToken cancel = default)
    {
        int count = RecordCount(file.Length);
        if (splats.Length < count || depthIndex.Length < count)
            throw new ArgumentException($"Room for {count} splats is needed.");
        Vector3 min = minBox, max = maxBox;
        for (int j = 0; j < count; j++)
        {
            if (cancel.IsCancellationRequested) return false;
            depthIndex[j] = (uint)j;
            Volatile.Write(ref progress, (float)j / count);
            GSRenderer.SplatData s = DecodeRecord(file.Slice(j * rowLength, rowLength));
            splats[j] = s;
            min = Vector3.Min(min, s.position);
            max = Vector3.Max(max, s.position);
            minBox = min;
            maxBox = max;
        }
        return true;
    }

    /// <summary>Decodes a whole file into new arrays; the bounds grow from the origin.</summary>
    public static GSRenderer.SplatData[] Decode(ReadOnlySpan<byte> file, out uint[] depthIndex, out Vector3 minBox, out Vector3 maxBox)
    {
        int count = RecordCount(file.Length);
        var splats = new GSRenderer.SplatData[count];
        depthIndex = new uint[count];
        minBox = maxBox = Vector3.zero;
        float progress = 0f;
        Decode(file, splats, depthIndex, ref minBox, ref maxBox, ref progress);
        return splats;
    }
}
