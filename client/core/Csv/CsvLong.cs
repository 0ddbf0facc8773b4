using System.Globalization;

/// <summary>Binds a field to a column of 64-bit integers.</summary>
public class CsvLong(string name) : CsvHelperAttribute(name)
{
    // A number out of range fails like any other cell the parser refuses.
    internal override object? Convert(string cell)
    {
        try { return long.Parse(cell, CultureInfo.InvariantCulture); }
        catch (OverflowException e) { throw new FormatException($"'{cell}' is out of range for a 64-bit integer.", e); }
    }
}
