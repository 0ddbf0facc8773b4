using System.Globalization;

/// <summary>Binds a field to a column of double-precision numbers.</summary>
public class CsvDouble(string name) : CsvHelperAttribute(name)
{
    internal override object? Convert(string cell) => double.Parse(cell, CultureInfo.InvariantCulture);
}
