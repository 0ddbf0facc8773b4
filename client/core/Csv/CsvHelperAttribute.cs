/// <summary>Binds a public field to a CSV column; the base mark stores nothing.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public class CsvHelperAttribute(string name) : Attribute
{
    public string name = name;

    /// <summary>The cell converted for the field; null means "leave the field alone".</summary>
    internal virtual object? Convert(string cell) => null;
}
