using System.Collections.Concurrent;
using System.Reflection;

/// <summary>
/// Reads simple comma-separated tables: one line per row, a header line, no quoting. Fields take their
/// column through a <see cref="CsvHelperAttribute"/> mark.
/// </summary>
public static class CsvTool
{
    static readonly ConcurrentDictionary<Type, (FieldInfo Field, CsvHelperAttribute Mark)[]> plans = new();

    /// <summary>Every line of the file, the header included, split at every comma.</summary>
    public static List<string[]> Read(string path) => File.ReadAllLines(path).Select(l => l.Split(',')).ToList();

    /// <summary>Reads a file; empty lines become rows. A null schema takes the header's names.</summary>
    public static CsvData<T> Read<T>(string path, List<string>? schema) where T : new() =>
        Build<T>(File.ReadAllLines(path), schema, unescape: false);

    /// <summary>Reads a built-in text; blank lines vanish and "\n" in a cell becomes a line break.</summary>
    public static CsvData<T> Read<T>(TextAsset asset, List<string>? schema) where T : new()
    {
        string[] lines = (asset?.text ?? "").Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return Build<T>(lines, schema, unescape: true);
    }

    /// <summary>One record from a map of column name to cell text.</summary>
    public static T Deserialize<T>(Dictionary<string, string> cells) where T : new()
    {
        object record = new T();
        foreach (var (field, mark) in Plan(typeof(T)))
        {
            if (!cells.TryGetValue(mark.name, out string? cell)) continue;
            object? value = mark.Convert(cell);
            if (value is not null) field.SetValue(record, value);
        }
        return (T)record;
    }

    static CsvData<T> Build<T>(string[] lines, List<string>? schema, bool unescape) where T : new()
    {
        var data = new CsvData<T> { schema = schema ?? (lines.Length > 0 ? [.. lines[0].Split(',')] : []) };
        for (int i = 1; i < lines.Length; i++)
        {
            string line = unescape ? lines[i].Replace("\\n", "\n", StringComparison.Ordinal) : lines[i];
            data.rows.Add(Deserialize<T>(ZipLists(data.schema, line.Split(','))));
        }
        return data;
    }

    static Dictionary<string, string> ZipLists(IReadOnlyList<string> first, IReadOnlyList<string> second)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = Math.Min(first.Count, second.Count);
        for (int i = 0; i < n; i++) map.Add(first[i], second[i]);
        return map;
    }

    static (FieldInfo, CsvHelperAttribute)[] Plan(Type type) => plans.GetOrAdd(type, t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .SelectMany(f => f.GetCustomAttributes<CsvHelperAttribute>(true).Select(m => (f, m)))
            .ToArray());
}
