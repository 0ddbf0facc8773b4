/*
 * Checks that a number too large for its column raises FormatException, just as non-numeric text
 * does.
 */
namespace NorvexVR.Tests.Core;

public sealed class CsvRangeTests
{
    /// <summary>
    /// The first value exceeds the int range, the second the long range.
    /// </summary>
    [Theory]
    [InlineData("id\n99999999999")]
    [InlineData("big\n99999999999999999999")]
    [InlineData("id\nx")]
    public void A_csv_number_out_of_range_fails_like_a_malformed_one(string text)
    {
        Assert.Throws<FormatException>(() => CsvTool.Read<Row>(new TextAsset(text), null));
    }

    sealed class Row
    {
        [CsvInt("id")] public int id = 0;
        [CsvLong("big")] public long big = 0;
    }
}
