/*
 * Checks the PLY reader and the splat loader built on it. PLYFileReader turns the text header into
 * a vertex count, a stride and property names, then reads count × stride bytes; GSTRenderer makes
 * records of that block and turns planar SH into triples. The reader throws on bad input, while
 * the loader returns no records and puts the message in m_ErrorMessage, so several tests check
 * both. Files are built in memory from vertices whose values tell their own place, and are written
 * to a temporary directory where a path is needed.
 */
using System.Globalization;
using System.Text;
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using static NorvexVR.Tests.Splats.SplatTestFiles;

namespace NorvexVR.Tests.Splats;

public sealed class PlySplatFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own directory, which Dispose
    /// deletes afterwards.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("nvx-ply-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Vertex v of a standard file: every one of its 62 floats distinct and known.</summary>
    static double[] Vertex(int v) => Enumerable.Range(0, 62).Select(k => v * 1000.0 + k).ToArray();

    /// <summary>
    /// The dropped or added bytes concern the body only; the header still announces count vertices.
    /// </summary>
    static byte[] StandardPly(int count, int dropBodyBytes = 0, int extraBodyBytes = 0, string newline = "\n") =>
        Ply(count, Floats(StandardVertex), Enumerable.Range(0, count).Select(Vertex), newline, dropBodyBytes: dropBodyBytes, extraBodyBytes: extraBodyBytes);

    /// <summary>
    /// The last line ends with a line feed too, so body bytes can follow directly.
    /// </summary>
    static byte[] Header(params string[] lines) => Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");

    static byte[] Concat(byte[] a, int zeroBytes) => [.. a, .. new byte[zeroBytes]];

    /// <summary>
    /// The loader reports a failure through m_ErrorMessage instead of throwing, so callers of this
    /// helper check both the records and the error.
    /// </summary>
    static GSTRenderer.InputSplatData[] Load(byte[] bytes, out string? error)
    {
        var renderer = new GSTRenderer();
        GSTRenderer.InputSplatData[] records = renderer.LoadPLYSplatFileBytes(bytes);
        error = renderer.m_ErrorMessage;
        return records;
    }

    static void AssertStandardVertex(int v, GSTRenderer.InputSplatData r)
    {
        // The same rule as Vertex: float 54 of vertex 1 is 1054. Whole numbers this small are
        // exact in a float, so the comparisons need no tolerance.
        float F(int k) => v * 1000f + k;
        Assert.Equal(new Vector3(F(0), F(1), F(2)), r.pos);
        Assert.Equal(new Vector3(F(3), F(4), F(5)), r.nor);
        Assert.Equal(new Vector3(F(6), F(7), F(8)), r.dc0);
        // Planar in the file (15 red, 15 green, 15 blue), one triple per function after the load.
        Vector3[] sh = [r.sh1, r.sh2, r.sh3, r.sh4, r.sh5, r.sh6, r.sh7, r.sh8, r.sh9, r.shA, r.shB, r.shC, r.shD, r.shE, r.shF];
        // Function 0 of vertex 0 takes floats 9, 24 and 39, one from each colour's run of 15.
        for (int k = 0; k < 15; k++)
            Assert.Equal((F(9 + k), F(24 + k), F(39 + k)), (sh[k].x, sh[k].y, sh[k].z));
        Assert.Equal(F(54), r.opacity);
        Assert.Equal(new Vector3(F(55), F(56), F(57)), r.scale);
        Assert.Equal((F(58), F(59), F(60), F(61)), (r.rot.x, r.rot.y, r.rot.z, r.rot.w));
    }

    [Fact]
    public void GeneratedFileLoadsWithItsValuesAndTriples()
    {
        GSTRenderer.InputSplatData[] records = Load(StandardPly(3), out string? error);
        Assert.Null(error);
        Assert.Equal(3, records.Length);
        for (int v = 0; v < 3; v++) AssertStandardVertex(v, records[v]);
        // 62 floats × 4 bytes, the same as the stride the loader asks for.
        Assert.Equal(248, System.Runtime.CompilerServices.Unsafe.SizeOf<GSTRenderer.InputSplatData>());
    }

    [Fact]
    public void FileFormReadsTheSameAndNamesAMissingFile()
    {
        string path = Path.Combine(dir, "model.ply");
        File.WriteAllBytes(path, StandardPly(2));
        var renderer = new GSTRenderer();
        GSTRenderer.InputSplatData[] records = renderer.LoadPLYSplatFile(path);
        Assert.Equal(2, records.Length);
        AssertStandardVertex(1, records[1]);

        string missing = Path.Combine(dir, "none.ply");
        // The same renderer has just loaded a file without trouble, and must now return nothing
        // and set the message.
        Assert.Empty(renderer.LoadPLYSplatFile(missing));
        Assert.Equal("Did not find " + missing + " file", renderer.m_ErrorMessage);
    }

    [Fact]
    public void ReorderSHsMakesTriplesAndLeavesTheRestAlone()
    {
        float[] data = new float[124];
        // Two records of 62 floats. The negative numbers mark what must stay in place; floats 9–53
        // of each record are then set to 1…45.
        for (int i = 0; i < data.Length; i++) data[i] = -i;
        for (int r = 0; r < 2; r++)
            for (int k = 0; k < 45; k++) data[r * 62 + 9 + k] = k + 1;
        GSTRenderer.ReorderSHs(2, data);

        // The expected triples begin 1, 16, 31, then 2, 17, 32.
        float[] expected = Enumerable.Range(0, 15).SelectMany(k => new float[] { k + 1, k + 16, k + 31 }).ToArray();
        for (int r = 0; r < 2; r++)
        {
            Assert.Equal(expected, data.AsSpan(r * 62 + 9, 45).ToArray());
            for (int k = 0; k < 9; k++) Assert.Equal(-(r * 62 + k), data[r * 62 + k]);
            for (int k = 54; k < 62; k++) Assert.Equal(-(r * 62 + k), data[r * 62 + k]);
        }
        // Three records need 186 floats and the array has 124.
        Assert.Throws<ArgumentOutOfRangeException>(() => GSTRenderer.ReorderSHs(3, data));
    }

    [Fact]
    public void CarriageReturnsBeforeLineFeedsAreDropped()
    {
        PLYFileReader.ReadFileBytes(StandardPly(2, newline: "\r\n"), out int count, out int stride, out List<string> names, out byte[] crlf);
        PLYFileReader.ReadFileBytes(StandardPly(2), out _, out _, out List<string> lfNames, out byte[] lf);
        Assert.Equal((2, 248), (count, stride));
        Assert.Equal(lfNames, names);
        Assert.Equal(StandardVertex, names);
        // Equal blocks show that the body starts right after the line feed of end_header in both
        // forms, and that carriage returns are dropped from the header only.
        Assert.Equal(lf, crlf);
    }

    [Fact]
    public void AnEmptyLineEndsTheHeader()
    {
        byte[] file = [.. Header("ply", "format binary_little_endian 1.0", "element vertex 1", "property float a", "", "end_header"), .. new byte[] { 1, 2, 3 }];
        PLYFileReader.ReadFileBytes(file, out int count, out int stride, out _, out byte[] block);
        Assert.Equal((1, 4), (count, stride));
        // The block starts right after the empty line, so the first four bytes of the text
        // "end_header" are taken as the one vertex.
        Assert.Equal(Encoding.ASCII.GetBytes("end_"), block);
    }

    [Fact]
    public void BytesAfterTheBlockAreIgnored()
    {
        PLYFileReader.ReadFileBytes(StandardPly(10, extraBodyBytes: 77), out int count, out _, out _, out byte[] block);
        Assert.Equal(10, count);
        // 10 × 248 bytes; the 77 bytes behind them are neither read into the block nor an error.
        Assert.Equal(2480, block.Length);
        Assert.Equal(10, Load(StandardPly(10, extraBodyBytes: 77), out _).Length);
    }

    [Fact]
    public void AShortBlockIsAReadErrorInEveryForm()
    {
        // One missing byte is enough: 2479 of 2480.
        byte[] file = StandardPly(10, dropBodyBytes: 1);
        var e = Assert.Throws<IOException>(() => PLYFileReader.ReadFileBytes(file, out _, out _, out _, out _));
        Assert.Equal("PLY read error, expected 2480 data bytes got 2479", e.Message);

        string path = Path.Combine(dir, "short.ply");
        File.WriteAllBytes(path, file);
        e = Assert.Throws<IOException>(() => PLYFileReader.ReadFile(path, out _, out _, out _, out _));
        // The forms that read from a path name it in the message; the forms that read from bytes
        // have none to name.
        Assert.Equal($"PLY {path} read error, expected 2480 data bytes got 2479", e.Message);

        Assert.Empty(Load(file, out string? error));
        Assert.Equal("PLY read error, expected 2480 data bytes got 2479", error);
        var renderer = new GSTRenderer();
        renderer.LoadPLYSplatFile(path);
        Assert.Equal($"PLY {path} read error, expected 2480 data bytes got 2479", renderer.m_ErrorMessage);
    }

    [Fact]
    public void AHugeCountIsRefusedBeforeAllocating()
    {
        // 100 000 000 × 248 = 24 800 000 000 does not fit an int, so the size must be worked out
        // in 64 bits for the message to be right.
        byte[] file = Concat(Header(["ply", "element vertex 100000000", .. StandardVertex.Select(n => "property float " + n), "end_header"]), 500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<IOException>(() => PLYFileReader.ReadFileBytes(file, out _, out _, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
        Assert.Equal("PLY read error, expected 24800000000 data bytes got 500", e.Message);

        // Within 2^31 bytes but beyond the data: the same error, still without the allocation.
        file = Concat(Header(["ply", "element vertex 8000000", .. StandardVertex.Select(n => "property float " + n), "end_header"]), 248);
        // The limit of 1 000 000 leaves room for the header, the names and the exception, but not
        // for the announced block.
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Empty(Load(file, out string? error));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
        Assert.Equal("PLY read error, expected 1984000000 data bytes got 248", error);
    }

    [Fact]
    public void ANegativeCountIsAReadError()
    {
        // The body is empty here, and the count gets a message of its own rather than one about
        // missing data.
        byte[] file = Header("ply", "element vertex -3", "property float x", "end_header");
        var e = Assert.Throws<IOException>(() => PLYFileReader.ReadFileBytes(file, out _, out _, out _, out _));
        Assert.Equal("PLY read error, vertex count -3 is negative", e.Message);
    }

    [Theory]
    [InlineData("ten")]
    [InlineData("99999999999")]
    [InlineData("1.5")]
    public void ACountThatIsNoIntegerFailsWithTheParsersMessage(string word)
    {
        byte[] file = Header("ply", "element vertex " + word, "end_header");
        // The expected text is taken from int.Parse at run time, because it depends on the runtime
        // and its language. The words fail in different ways: 99999999999 overflows, the others
        // have the wrong format. Hence the test compares messages and not exception types.
        string parserMessage = Record.Exception(() => int.Parse(word, CultureInfo.InvariantCulture))!.Message;
        Exception e = Record.Exception(() => PLYFileReader.ReadFileBytes(file, out _, out _, out _, out _))!;
        Assert.Equal(parserMessage, e.Message);
        Assert.Empty(Load(file, out string? error));
        Assert.Equal(parserMessage, error);
    }

    [Fact]
    public void AVertexLineWithTwoSpacesIsNotTaken()
    {
        byte[] file = Ply(10, Floats(StandardVertex), [], extraHeaderLines: []);
        file = Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(file).Replace("element vertex 10", "element  vertex 10"));
        PLYFileReader.ReadFileBytes(file, out int count, out int stride, out _, out byte[] block);
        // The second space adds an empty word, so the line no longer matches and the count stays
        // 0. The properties are still read, and the file loads as an empty model without an error.
        Assert.Equal((0, 248, 0), (count, stride, block.Length));
        Assert.Empty(Load(file, out string? error));
        Assert.Null(error);
    }

    [Fact]
    public void OnlyThreeWordPropertyLinesCount()
    {
        // The list property has five words and is passed over. The uint property has a type
        // without a known size: it adds 0 to the stride but keeps its name. Properties after
        // "element face" count like those of the vertex.
        byte[] file = Header("ply", "element vertex 0", "property float x", "property list uchar int vertex_indices",
            "property uint flags", "property double d", "property uchar u", "element face 2", "property float area", "end_header");
        PLYFileReader.ReadFileBytes(file, out int count, out int stride, out List<string> names, out _);
        Assert.Equal(0, count);
        Assert.Equal(4 + 0 + 8 + 1 + 4, stride);
        Assert.Equal(["x", "flags", "d", "u", "area"], names);
    }

    [Fact]
    public void ReadFileHeaderOfAMissingFileIsEmpty()
    {
        PLYFileReader.ReadFileHeader(Path.Combine(dir, "none.ply"), out int count, out int stride, out List<string> names);
        Assert.Equal((0, 0), (count, stride));
        Assert.Empty(names);
        // The header form treats a missing file as empty, but the full read throws.
        Assert.Throws<FileNotFoundException>(() => PLYFileReader.ReadFile(Path.Combine(dir, "none.ply"), out _, out _, out _, out _));

        string path = Path.Combine(dir, "header.ply");
        File.WriteAllBytes(path, StandardPly(4));
        PLYFileReader.ReadFileHeader(path, out count, out stride, out names);
        Assert.Equal((4, 248, 62), (count, stride, names.Count));
    }

    /// <summary>
    /// Reports a length of 2³¹, one more than int.MaxValue, without holding that much data.
    /// </summary>
    sealed class HugeStream() : MemoryStream(Header("ply", "element vertex 1", "end_header"))
    {
        public override long Length => 1L << 31;
    }

    [Fact]
    public void StreamsOfTwoGigabytesAreRefused()
    {
        // The path is not opened; it only serves the message.
        var e = Assert.Throws<IOException>(() => PLYFileReader.ReadHeaderImpl("/data/big.ply", out _, out _, out _, new HugeStream()));
        Assert.Equal("PLY /data/big.ply read error: currently files larger than 2GB are not supported", e.Message);
        e = Assert.Throws<IOException>(() => PLYFileReader.ReadHeaderMemImpl(out _, out _, out _, new HugeStream()));
        Assert.Equal("PLY read error: currently files larger than 2GB are not supported", e.Message);
    }

    [Fact]
    public void AStrideOtherThan248IsRefused()
    {
        // Without the last name 61 floats remain, and 61 × 4 = 244.
        string[] names = StandardVertex[..61];
        byte[] file = Ply(2, Floats(names), [Vertex(0)[..61], Vertex(1)[..61]]);
        Assert.Empty(Load(file, out string? error));
        Assert.Equal("PLY vertex size mismatch, expected 248 but file has 244", error);
    }

    [Fact]
    public void FloatsInAnotherOrderAreTakenByName()
    {
        var random = new Random(3);
        int[] shuffled = Enumerable.Range(0, 62).OrderBy(_ => random.Next()).ToArray();
        var properties = shuffled.Select(k => ("float", StandardVertex[k])).ToArray();
        // The values are shuffled in the same way as the names, so each name still carries its own
        // value and the records must equal those of a standard file.
        byte[] file = Ply(2, properties, [shuffled.Select(k => Vertex(0)[k]).ToArray(), shuffled.Select(k => Vertex(1)[k]).ToArray()]);

        GSTRenderer.InputSplatData[] records = Load(file, out string? error);
        Assert.Null(error);
        AssertStandardVertex(0, records[0]);
        AssertStandardVertex(1, records[1]);
    }

    [Fact]
    public void A248ByteVertexOfOtherPropertiesIsRefused()
    {
        // 31 doubles × 8 bytes are also 248, so the stride alone cannot tell this vertex from a
        // standard one; types and names have to be checked too.
        var doubles = Enumerable.Range(0, 31).Select(k => ("double", StandardVertex[k])).ToArray();
        byte[] file = Ply(1, doubles, [Vertex(0)[..31]]);
        Assert.Empty(Load(file, out string? error));
        Assert.StartsWith("PLY vertex properties not supported", error);

        // Size and types are right here, and one wrong name is enough for a refusal.
        var renamed = Floats(StandardVertex.Select(n => n == "opacity" ? "alpha" : n));
        Assert.Empty(Load(Ply(1, renamed, [Vertex(0)]), out error));
        Assert.StartsWith("PLY vertex properties not supported", error);
    }

    /// <summary>
    /// Hands out at most three bytes per call, as a stream may by contract. Only the Span overload
    /// is limited.
    /// </summary>
    sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(3, buffer.Length)]);
    }

    [Fact]
    public void BlockReadsCarryOnThroughShortReads()
    {
        byte[] data = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
        var into = new byte[100];
        // 100 bytes at three a time take 34 reads, so a single read that is trusted to fill the
        // buffer would fail.
        PLYFileReader.ReadFully(null, new TrickleStream(data), into);
        Assert.Equal(data, into);
        // After 40 bytes a read returns 0, which means the end of the stream; the message counts
        // what had arrived by then.
        var e = Assert.Throws<IOException>(() => PLYFileReader.ReadFully(null, new TrickleStream(data[..40]), into));
        Assert.Equal("PLY read error, expected 100 data bytes got 40", e.Message);
    }

    /// <summary>
    /// None has size 0, which is why a property of an unknown type adds nothing to the stride.
    /// </summary>
    [Theory]
    [InlineData(PLYFileReader.ElementType.None, 0)]
    [InlineData(PLYFileReader.ElementType.Float, 4)]
    [InlineData(PLYFileReader.ElementType.Double, 8)]
    [InlineData(PLYFileReader.ElementType.UChar, 1)]
    public void TypeSizes(PLYFileReader.ElementType type, int size) => Assert.Equal(size, PLYFileReader.TypeToSize(type));

    [Fact]
    public void AnUnknownTypeValueNamesItsArgument() =>
        Assert.Equal("t", Assert.Throws<ArgumentOutOfRangeException>(() => PLYFileReader.TypeToSize((PLYFileReader.ElementType)4)).ParamName);
}
