using System.Globalization;

/// <summary>Binds a field to a column of 32-bit integers.</summary>
public class CsvInt(string name) : CsvHelperAttribute(name)
{
    internal override object? Convert(string cell) => int.Parse(cell, CultureInfo.InvariantCulture);
}
