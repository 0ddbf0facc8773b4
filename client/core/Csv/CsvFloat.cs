using System.Globalization;

/// <summary>Binds a field to a column of single-precision numbers; the letters f and F are dropped first.</summary>
public class CsvFloat(string name) : CsvHelperAttribute(name)
{
    internal override object? Convert(string cell) => float.Parse(cell.Replace("f", "", StringComparison.Ordinal).Replace("F", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
}
