using System.Globalization;
using System.Text;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Reads the text header and the binary vertex block of a PLY file. Only the declared property sizes count:
/// the vertex block is returned as raw bytes of <c>vertexCount × vertexStride</c>.
/// </summary>
public static partial class PLYFileReader
{
    const long MaxFileLength = 1L << 31;
    const int MaxHeaderLines = 9000;

    /// <summary>Parses the header of the file if it exists; a missing file gives 0, 0 and no names.</summary>
    public static void ReadFileHeader(string filePath, out int vertexCount, out int vertexStride, out List<string> attrNames)
    {
        vertexCount = 0;
        vertexStride = 0;
        attrNames = new List<string>();
        if (!File.Exists(filePath)) return;
        using var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        ReadHeaderImpl(filePath, out vertexCount, out vertexStride, out attrNames, fs);
    }

    /// <summary>Reads header and vertex block of a file.</summary>
    public static void ReadFile(string filePath, out int vertexCount, out int vertexStride, out List<string> attrNames, out byte[] vertices)
    {
        using var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        ReadHeaderImpl(filePath, out vertexCount, out vertexStride, out attrNames, fs);
        vertices = ReadBlock(filePath, fs, vertexCount, vertexStride);
    }

    /// <summary>Reads header and vertex block of a file already in memory.</summary>
    public static void ReadFileBytes(byte[] fileDatas, out int vertexCount, out int vertexStride, out List<string> attrNames, out byte[] vertices)
    {
        using var ms = new MemoryStream(fileDatas, writable: false);
        ReadHeaderMemImpl(out vertexCount, out vertexStride, out attrNames, ms);
        vertices = ReadBlock(null, ms, vertexCount, vertexStride);
    }

    internal static void ReadHeaderImpl(string filePath, out int vertexCount, out int vertexStride, out List<string> attrNames, Stream fs) =>
        ReadHeader(filePath, fs, out vertexCount, out vertexStride, out attrNames, null);

    internal static void ReadHeaderMemImpl(out int vertexCount, out int vertexStride, out List<string> attrNames, Stream ms) =>
        ReadHeader(null, ms, out vertexCount, out vertexStride, out attrNames, null);

    /// <summary>The header parse; <paramref name="attrTypes"/>, when given, receives the type of every collected name.</summary>
    internal static void ReadHeader(string? filePath, Stream stream, out int vertexCount, out int vertexStride,
        out List<string> attrNames, List<ElementType>? attrTypes)
    {
        if (stream.Length >= MaxFileLength)
            throw new IOException(filePath != null
                ? "PLY " + filePath + " read error: currently files larger than 2GB are not supported"
                : "PLY read error: currently files larger than 2GB are not supported");
        vertexCount = 0;
        vertexStride = 0;
        attrNames = new List<string>();
        var line = new List<byte>(64);
        for (int n = 0; n < MaxHeaderLines; n++)
        {
            string text = ReadLine(stream, line);
            if (text.Length == 0 || text == "end_header") break;
            string[] words = text.Split(' ');
            if (words.Length != 3) continue;
            if (words[0] == "element" && words[1] == "vertex")
                vertexCount = int.Parse(words[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (words[0] == "property")
            {
                ElementType type = ParseType(words[1]);
                vertexStride += TypeToSize(type);
                attrNames.Add(words[2]);
                attrTypes?.Add(type);
            }
        }
    }

    internal static string ReadLine(Stream fs) => ReadLine(fs, new List<byte>());

    internal static string ReadLineMem(Stream ms) => ReadLine(ms, new List<byte>());

    static string ReadLine(Stream stream, List<byte> buffer)
    {
        buffer.Clear();
        int b;
        while ((b = stream.ReadByte()) >= 0 && b != 0x0A)
            buffer.Add((byte)b);
        if (buffer.Count > 0 && buffer[^1] == 0x0D)
            buffer.RemoveAt(buffer.Count - 1);
        return Encoding.UTF8.GetString(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buffer));
    }

    static ElementType ParseType(string word) => word switch
    {
        "float" => ElementType.Float,
        "double" => ElementType.Double,
        "uchar" => ElementType.UChar,
        _ => ElementType.None,
    };

    internal static int TypeToSize(ElementType t) => t switch
    {
        ElementType.None => 0,
        ElementType.Float => 4,
        ElementType.Double => 8,
        ElementType.UChar => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(t), t, null),
    };

    /// <summary>
    /// Checks the declared block against what the stream still holds, before anything is allocated, so a small
    /// file cannot ask for a huge buffer: too little data gives the short-read error it would give after reading.
    /// </summary>
    internal static int CheckBlock(string? filePath, Stream stream, int vertexCount, int vertexStride)
    {
        if (vertexCount < 0)
            throw new IOException(filePath != null
                ? $"PLY {filePath} read error, vertex count {vertexCount} is negative"
                : $"PLY read error, vertex count {vertexCount} is negative");
        long expected = (long)vertexCount * vertexStride;
        long available = Math.Max(0, stream.Length - stream.Position);
        if (expected > available || expected > int.MaxValue)
            throw ShortRead(filePath, expected, Math.Min(available, expected));
        return (int)expected;
    }

    internal static IOException ShortRead(string? filePath, long expected, long got) => new(filePath != null
        ? string.Format(CultureInfo.InvariantCulture, "PLY {0} read error, expected {1} data bytes got {2}", filePath, expected, got)
        : string.Format(CultureInfo.InvariantCulture, "PLY read error, expected {0} data bytes got {1}", expected, got));

    /// <summary>Fills <paramref name="destination"/> from the stream; a stream may return less per read than asked.</summary>
    internal static void ReadFully(string? filePath, Stream stream, Span<byte> destination)
    {
        int total = 0;
        while (total < destination.Length)
        {
            int read = stream.Read(destination[total..]);
            if (read == 0) throw ShortRead(filePath, destination.Length, total);
            total += read;
        }
    }

    static byte[] ReadBlock(string? filePath, Stream stream, int vertexCount, int vertexStride)
    {
        int size = CheckBlock(filePath, stream, vertexCount, vertexStride);
        var vertices = new byte[size];
        ReadFully(filePath, stream, vertices);
        return vertices;
    }
}
