using System.Globalization;

/// <summary>Binds a field to a column of 64-bit integers.</summary>
public class CsvLong(string name) : CsvHelperAttribute(name)
{
    internal override object? Convert(string cell) => long.Parse(cell, CultureInfo.InvariantCulture);
}
