/*
 * Tests how CsvTool turns comma-separated text into row objects, matching columns to fields
 * through attributes. Text assets and files take different paths: assets drop blank lines and turn
 * a written backslash n into a line break, while files keep both as they stand. Each test works in
 * its own temporary folder, which Dispose deletes.
 */
using System.Globalization;

namespace NorvexVR.Tests.Core;

public class CsvToolTests : IDisposable
{
    public class Row
    {
        /// <summary>
        /// The defaults are values no test cell contains, so an untouched field can be told from
        /// one that was read.
        /// </summary>
        [CsvString("Name")] public string name = "def";
        [CsvInt("N")] public int n = -1;
        [CsvFloat("F")] public float f = -1f;
        [CsvLong("L")] public long l = -1;
        [CsvDouble("D")] public double d = -1;
        [CsvAuto] public string auto = "keep";
        /// <summary>
        /// Names a real column, yet the field must keep its default.
        /// </summary>
        [CsvHelper("Name")] public string baseMark = "keep";
        public string unmarked = "keep";
    }

    readonly string dir = Directory.CreateTempSubdirectory("nvx-csv-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    string WriteFile(string text, string name = "t.csv")
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Covers CRLF, LF, lone CR and mixtures, with blank lines between rows and before the header.
    /// </summary>
    [Theory]
    [InlineData("Name,N\r\na,1\r\nb,2\r\n")]
    [InlineData("Name,N\na,1\nb,2")]
    [InlineData("Name,N\r\r\na,1\n\n\nb,2\n")]
    [InlineData("\nName,N\ra,1\rb,2")]
    public void Line_ends_and_blank_lines_give_the_same_rows(string text)
    {
        var data = CsvTool.Read<Row>(new TextAsset(text), null);
        Assert.Equal(["Name", "N"], data.schema);
        Assert.Equal([("a", 1), ("b", 2)], data.rows.Select(r => (r.name, r.n)));
    }

    [Theory]
    [InlineData("Name,N", new[] { "Name", "N" })]
    [InlineData("", new string[0])]
    public void Header_only_and_empty_texts_have_no_rows(string text, string[] schema)
    {
        var data = CsvTool.Read<Row>(new TextAsset(text), null);
        Assert.Equal(schema, data.schema);
        Assert.Empty(data.rows);
    }

    [Fact]
    public void A_given_schema_still_skips_the_first_line()
    {
        // The line x,y is dropped although it is not used as the schema; the cells then follow the
        // given order, 1 to N and a to Name.
        var data = CsvTool.Read<Row>(new TextAsset("x,y\n1,a"), ["N", "Name"]);
        Assert.Equal(["N", "Name"], data.schema);
        var row = Assert.Single(data.rows);
        Assert.Equal((1, "a"), (row.n, row.name));
    }

    [Fact]
    public void Backslash_n_is_a_line_break_only_in_text_assets()
    {
        // The first break is a real line end; the second is two characters, a backslash and an n.
        string text = "Name,N\nline one\\nline two,1";
        Assert.Equal("line one\nline two", CsvTool.Read<Row>(new TextAsset(text), null).rows[0].name);
        Assert.Equal("line one\\nline two", CsvTool.Read<Row>(WriteFile(text), null).rows[0].name);
    }

    [Fact]
    public void Cells_convert_by_mark_and_unmarked_or_missing_fields_keep_their_defaults()
    {
        // German uses a decimal comma, so 2.5f is read correctly only if parsing ignores the
        // current culture. The second row has a single cell, so its other fields keep their
        // defaults.
        using var _ = new CultureSwitch("de-DE");
        var row = CsvTool.Read<Row>(new TextAsset("Name,N,F,L,D\nx,7,2.5f,-9000000000,1e3\nshort"), null).rows;
        Assert.Equal(("x", 7, 2.5f, -9000000000L, 1000d), (row[0].name, row[0].n, row[0].f, row[0].l, row[0].d));
        Assert.Equal(("keep", "keep", "keep"), (row[0].auto, row[0].baseMark, row[0].unmarked));
        Assert.Equal(("short", -1, -1f), (row[1].name, row[1].n, row[1].f));
    }

    [Fact]
    public void A_comma_cuts_the_text_and_cells_beyond_the_last_column_are_dropped()
    {
        // The line splits into five cells for three columns; the text after Hello falls into the
        // fourth and is lost.
        var row = CsvTool.Read<Language>(new TextAsset("Group,ID,Value\ng,1,Hello, world,extra"), null).rows.Single();
        Assert.Equal("Hello", row.value);
    }

    /// <summary>
    /// An empty number cell fails, unlike a missing one, which keeps the default.
    /// </summary>
    [Theory]
    [InlineData("Name,N\na,x")]
    [InlineData("Name,N\na,")]
    [InlineData("Name,Name\na,b")]
    public void A_bad_number_or_a_repeated_column_fails_the_read(string text) =>
        Assert.ThrowsAny<Exception>(() => CsvTool.Read<Row>(new TextAsset(text), null));

    [Fact]
    public void A_file_keeps_empty_lines_as_rows_and_the_plain_reader_returns_every_line()
    {
        string path = WriteFile("Name,N\n\nb,2\n");
        var rows = CsvTool.Read<Language>(path, ["Group", "ID"]).rows;
        Assert.Equal(["", "b"], rows.Select(r => r.group));
        // The blank line becomes a row with one empty cell, which fails here because the first
        // column is a number; above, the first column was text.
        Assert.Throws<FormatException>(() => CsvTool.Read<Row>(WriteFile("N,Name\n\n", "numeric.csv"), null));
        // The header is returned as an ordinary line, and the final line end adds no fourth one.
        Assert.Equal([["Name", "N"], [""], ["b", "2"]], CsvTool.Read(path));
    }

    sealed class CultureSwitch : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so it captures the culture that was
        /// active before the switch.
        /// </summary>
        readonly CultureInfo previous = CultureInfo.CurrentCulture;
        public CultureSwitch(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);
        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
