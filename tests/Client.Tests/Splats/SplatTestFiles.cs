using System.Text;

namespace NorvexVR.Tests.Splats;

/// <summary>
/// Writes splat files from known values with BinaryWriter and a hand-written text header: a code path of its own,
/// sharing nothing with the readers under test, so a reader fault cannot cancel out in a writer.
/// </summary>
internal static class SplatTestFiles
{
    public record struct RawSplat(float X, float Y, float Z, float Sx, float Sy, float Sz,
        byte R, byte G, byte B, byte A, byte Q0, byte Q1, byte Q2, byte Q3);

    public static byte[] Raw(IEnumerable<RawSplat> splats, int trailingBytes = 0)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            foreach (RawSplat s in splats)
            {
                w.Write(s.X); w.Write(s.Y); w.Write(s.Z);
                w.Write(s.Sx); w.Write(s.Sy); w.Write(s.Sz);
                w.Write(s.R); w.Write(s.G); w.Write(s.B); w.Write(s.A);
                w.Write(s.Q0); w.Write(s.Q1); w.Write(s.Q2); w.Write(s.Q3);
            }
            for (int i = 0; i < trailingBytes; i++) w.Write((byte)0xEE);
        }
        return ms.ToArray();
    }

    /// <summary>Property names of a standard splat vertex, in file order.</summary>
    public static readonly string[] StandardVertex = BuildStandard();

    static string[] BuildStandard()
    {
        var names = new List<string> { "x", "y", "z", "nx", "ny", "nz", "f_dc_0", "f_dc_1", "f_dc_2" };
        for (int i = 0; i < 45; i++) names.Add($"f_rest_{i}");
        names.AddRange(["opacity", "scale_0", "scale_1", "scale_2", "rot_0", "rot_1", "rot_2", "rot_3"]);
        return names.ToArray();
    }

    /// <summary>
    /// A binary little-endian PLY file. <paramref name="vertices"/> holds one float array per vertex in the order of
    /// <paramref name="properties"/> (type, name). Extra header lines go before "end_header".
    /// </summary>
    public static byte[] Ply(int vertexCount, IReadOnlyList<(string Type, string Name)> properties, IEnumerable<double[]> vertices,
        string newline = "\n", IEnumerable<string>? extraHeaderLines = null, int dropBodyBytes = 0, int extraBodyBytes = 0)
    {
        var header = new StringBuilder();
        void Line(string s) => header.Append(s).Append(newline);
        Line("ply");
        Line("format binary_little_endian 1.0");
        Line("comment made by the test generator");
        Line($"element vertex {vertexCount}");
        foreach (var (type, name) in properties) Line($"property {type} {name}");
        foreach (string extra in extraHeaderLines ?? []) Line(extra);
        Line("end_header");

        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes(header.ToString()));
            foreach (double[] v in vertices)
                for (int p = 0; p < properties.Count; p++)
                {
                    switch (properties[p].Type)
                    {
                        case "float": w.Write((float)v[p]); break;
                        case "double": w.Write(v[p]); break;
                        case "uchar": w.Write((byte)v[p]); break;
                        default: throw new ArgumentException(properties[p].Type);
                    }
                }
            for (int i = 0; i < extraBodyBytes; i++) w.Write((byte)0xAB);
        }
        byte[] all = ms.ToArray();
        return all[..(all.Length - dropBodyBytes)];
    }

    public static (string, string)[] Floats(IEnumerable<string> names) => names.Select(n => ("float", n)).ToArray();

    /// <summary>A chunk's value ranges in file order: pos, shs, scl (3 each), rot, col (4 each), min then max.</summary>
    public record Chunk(float[] MinPos, float[] MinShs, float[] MinScl, float[] MinRot, float[] MinCol,
        float[] MaxPos, float[] MaxShs, float[] MaxScl, float[] MaxRot, float[] MaxCol)
    {
        public static Chunk Unit => new([0, 0, 0], [0, 0, 0], [0, 0, 0], [0, 0, 0, 0], [0, 0, 0, 0],
            [1, 1, 1], [1, 1, 1], [1, 1, 1], [1, 1, 1, 1], [1, 1, 1, 1]);
    }

    /// <summary>Quantised fields of one 50-byte point.</summary>
    public record MiddlePoint(ulong Pos, ushort[] Sh, uint Scale, uint Rot, uint Color);

    /// <summary>Fields of one 92-byte point.</summary>
    public record HighPoint(float X, float Y, float Z, uint[] Sh, ulong Scale, ulong Rot, uint Color);

    public static byte[] Packed(byte kind, ulong vertexCount, ulong chunkCount, IEnumerable<Chunk> chunks, IEnumerable<object> points)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(kind);
            w.Write(vertexCount);
            w.Write(chunkCount);
            w.Write(0xDEADBEEFUL);
            foreach (Chunk c in chunks)
                foreach (float[] part in new[] { c.MinPos, c.MinShs, c.MinScl, c.MinRot, c.MinCol, c.MaxPos, c.MaxShs, c.MaxScl, c.MaxRot, c.MaxCol })
                    foreach (float f in part) w.Write(f);
            foreach (object p in points)
            {
                switch (p)
                {
                    case MiddlePoint m:
                        w.Write(m.Pos);
                        foreach (ushort s in m.Sh) w.Write(s);
                        w.Write(m.Scale); w.Write(m.Rot); w.Write(m.Color);
                        break;
                    case HighPoint h:
                        w.Write(h.X); w.Write(h.Y); w.Write(h.Z);
                        foreach (uint s in h.Sh) w.Write(s);
                        w.Write(h.Scale); w.Write(h.Rot); w.Write(h.Color);
                        break;
                }
            }
        }
        return ms.ToArray();
    }

    /// <summary>Packs three 21-bit fields (x lowest), as a quantising tool does.</summary>
    public static ulong Pack21(ulong x, ulong y, ulong z) => x | y << 21 | z << 42;
}
