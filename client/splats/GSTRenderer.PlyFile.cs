using System.Globalization;
using System.Runtime.InteropServices;

namespace NorvexVR.Client.Splats;

public partial class GSTRenderer
{
    const int PlyVertexSize = 248;
    const int PlyVertexFloats = 62;

    /// <summary>Why the last PLY read failed; set on failure, never cleared.</summary>
    public string? m_ErrorMessage;

    /// <summary>Property names of a vertex in the order of <see cref="InputSplatData"/>.</summary>
    static readonly string[] PlyVertexNames = BuildPlyVertexNames();

    static string[] BuildPlyVertexNames()
    {
        var names = new List<string> { "x", "y", "z", "nx", "ny", "nz", "f_dc_0", "f_dc_1", "f_dc_2" };
        for (int i = 0; i < 45; i++) names.Add("f_rest_" + i.ToString(CultureInfo.InvariantCulture));
        names.AddRange(["opacity", "scale_0", "scale_1", "scale_2", "rot_0", "rot_1", "rot_2", "rot_3"]);
        return [.. names];
    }

    /// <summary>Reads the PLY splat file at <paramref name="plyPath"/>; on failure an empty array, with the reason in <see cref="m_ErrorMessage"/>.</summary>
    public InputSplatData[] LoadPLYSplatFile(string plyPath)
    {
        InputSplatData[] records = ReadPlySplats(plyPath, null, out string? error);
        if (error != null) m_ErrorMessage = error;
        return records;
    }

    /// <summary>Reads a PLY splat file held in memory; on failure an empty array, with the reason in <see cref="m_ErrorMessage"/>.</summary>
    public InputSplatData[] LoadPLYSplatFileBytes(byte[] plyPath)
    {
        InputSplatData[] records = ReadPlySplats(null, plyPath, out string? error);
        if (error != null) m_ErrorMessage = error;
        return records;
    }

    /// <summary>
    /// Reads the vertices of a PLY splat file from a path or from bytes and reorders their coefficients into
    /// triples. Never throws: a failure gives an empty array and its message.
    /// </summary>
    internal static InputSplatData[] ReadPlySplats(string? path, byte[]? bytes, out string? error)
    {
        error = null;
        if (path != null && !File.Exists(path))
        {
            error = "Did not find " + path + " file";
            return [];
        }
        try
        {
            using Stream stream = path != null
                ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read)
                : new MemoryStream(bytes!, writable: false);
            var types = new List<PLYFileReader.ElementType>();
            PLYFileReader.ReadHeader(path, stream, out int vertexCount, out int vertexStride, out List<string> names, types);
            PLYFileReader.CheckBlock(path, stream, vertexCount, vertexStride);
            if (vertexStride != PlyVertexSize)
            {
                error = string.Format(CultureInfo.InvariantCulture,
                    "PLY vertex size mismatch, expected {0} but file has {1}", PlyVertexSize, vertexStride);
                return [];
            }
            int[]? order = null;
            if (vertexCount > 0 && !TryMapPlyVertex(names, types, out order))
            {
                error = "PLY vertex properties not supported, expected 62 float properties: " + string.Join(" ", PlyVertexNames);
                return [];
            }
            var records = new InputSplatData[vertexCount];
            PLYFileReader.ReadFully(path, stream, MemoryMarshal.AsBytes(records.AsSpan()));
            Span<float> floats = MemoryMarshal.Cast<InputSplatData, float>(records.AsSpan());
            if (order != null) Permute(floats, vertexCount, order);
            ReorderSHs(vertexCount, floats);
            return records;
        }
        catch (Exception e)
        {
            error = e.Message;
            return [];
        }
    }

    /// <summary>
    /// A 248-byte vertex is only taken when it is the 62 float properties the record expects, in any order:
    /// doubles or unknown names of the same total size would otherwise be misread without a word.
    /// <paramref name="order"/> is null when the file order is already the record order.
    /// </summary>
    static bool TryMapPlyVertex(List<string> names, List<PLYFileReader.ElementType> types, out int[]? order)
    {
        order = null;
        if (names.Count != PlyVertexFloats) return false;
        var fileIndex = new int[PlyVertexFloats];
        bool identity = true;
        for (int k = 0; k < PlyVertexFloats; k++)
        {
            int at = names.IndexOf(PlyVertexNames[k]);
            if (at < 0 || types[at] != PLYFileReader.ElementType.Float) return false;
            fileIndex[k] = at;
            identity &= at == k;
        }
        if (!identity) order = fileIndex;
        return true;
    }

    static void Permute(Span<float> data, int count, int[] fileIndex)
    {
        Span<float> scratch = stackalloc float[PlyVertexFloats];
        for (int i = 0; i < count; i++)
        {
            Span<float> rec = data.Slice(i * PlyVertexFloats, PlyVertexFloats);
            for (int k = 0; k < PlyVertexFloats; k++) scratch[k] = rec[fileIndex[k]];
            scratch.CopyTo(rec);
        }
    }

    /// <summary>
    /// Turns the planar coefficients of each 62-float vertex (15 red, 15 green, 15 blue) into 15 (r, g, b) triples, in place.
    /// </summary>
    public static void ReorderSHs(int splatCount, Span<float> data)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(splatCount);
        if ((long)splatCount * PlyVertexFloats > data.Length)
            throw new ArgumentOutOfRangeException(nameof(splatCount), splatCount, "More vertices than the data holds.");
        Span<float> scratch = stackalloc float[45];
        for (int i = 0; i < splatCount; i++)
        {
            int b = PlyVertexFloats * i;
            for (int k = 0; k < 15; k++)
            {
                scratch[3 * k] = data[b + 9 + k];
                scratch[3 * k + 1] = data[b + 24 + k];
                scratch[3 * k + 2] = data[b + 39 + k];
            }
            scratch.CopyTo(data.Slice(b + 9, 45));
        }
    }
}
