using System.Globalization;

/// <summary>Binds a field to a column of 32-bit integers.</summary>
public class CsvInt(string name) : CsvHelperAttribute(name)
{
    // A number out of range fails like any other cell the parser refuses.
    internal override object? Convert(string cell)
    {
        try { return int.Parse(cell, CultureInfo.InvariantCulture); }
        catch (OverflowException e) { throw new FormatException($"'{cell}' is out of range for a 32-bit integer.", e); }
    }
}
