/// <summary>Binds a field to a column of texts, taken unchanged.</summary>
public class CsvString(string name) : CsvHelperAttribute(name)
{
    internal override object? Convert(string cell) => cell;
}
