namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// A domain's delegate registrations kept as data, one registration per line:
/// <c>converter HostType (params) [-> result]</c>, <c>method (params)</c>, <c>function (params) -> result</c>,
/// <c>again</c> before a line that repeats an earlier registration, <c>derive</c> for the parameter lists of
/// the converters above without result (minus lists named after <c>except</c>), <c>area</c> headings,
/// <c>pending</c> names of types their subsystems have not built yet, and <c>#</c> comments. A line opening with
/// "[variant]" belongs only to that variant of the list.
/// Type names are read by <see cref="HostTypes"/>; "role:..." names a type by its role until it exists.
/// </summary>
public sealed class DelegateList
{
    public enum EntryKind { Converter, Method, Function }

    public sealed record Entry(EntryKind Kind, string? HostType, DelegateSignature Signature, string Area, bool Repeat, bool Derived);

    readonly List<Entry> entries = new();
    readonly HashSet<string> pending = new(StringComparer.Ordinal);

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Type names declared as not built yet.</summary>
    public IReadOnlySet<string> Pending => pending;

    public static DelegateList Parse(string text, string? variant = null)
    {
        var list = new DelegateList();
        string area = "";
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[')
            {
                int end = line.IndexOf(']');
                if (end < 0) throw Bad(lineNo, raw);
                if (line[1..end] != variant) continue;
                line = line[(end + 1)..].TrimStart();
            }
            bool repeat = false;
            if (line.StartsWith("again ", StringComparison.Ordinal)) { repeat = true; line = line[6..].TrimStart(); }
            int sp = line.IndexOf(' ');
            string word = sp < 0 ? line : line[..sp];
            string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            switch (word)
            {
                case "area": area = rest; break;
                case "pending":
                    foreach (var n in rest.Split(' ', StringSplitOptions.RemoveEmptyEntries)) list.pending.Add(n);
                    break;
                case "converter":
                    {
                        int open = rest.IndexOf(" (", StringComparison.Ordinal);
                        if (open < 0) throw Bad(lineNo, raw);
                        list.entries.Add(new Entry(EntryKind.Converter, rest[..open].Trim(), ParseSignature(rest[(open + 1)..], lineNo, raw), area, repeat, false));
                        break;
                    }
                case "method":
                case "function":
                    {
                        var s = ParseSignature(rest, lineNo, raw);
                        if (s.IsFunction != (word == "function")) throw Bad(lineNo, raw);
                        list.entries.Add(new Entry(word == "method" ? EntryKind.Method : EntryKind.Function, null, s, area, repeat, false));
                        break;
                    }
                case "derive":
                    {
                        var except = new HashSet<DelegateSignature>();
                        if (rest.StartsWith("except ", StringComparison.Ordinal))
                            foreach (var part in rest[7..].Split(';', StringSplitOptions.RemoveEmptyEntries))
                                except.Add(ParseSignature(part.Trim(), lineNo, raw));
                        var seen = new HashSet<DelegateSignature>();
                        foreach (var e in list.entries.ToArray())
                            if (e.Kind == EntryKind.Converter && !e.Signature.IsFunction && e.Signature.Parameters.Count > 0
                                && !except.Contains(e.Signature) && seen.Add(e.Signature))
                                list.entries.Add(new Entry(EntryKind.Method, null, e.Signature, e.Area, false, true));
                        break;
                    }
                default: throw Bad(lineNo, raw);
            }
        }
        return list;
    }

    static FormatException Bad(int line, string text) => new($"Delegate list line {line}: cannot read '{text.Trim()}'.");

    static DelegateSignature ParseSignature(string s, int lineNo, string raw)
    {
        s = s.Trim();
        if (!s.StartsWith('(')) throw Bad(lineNo, raw);
        int close = s.LastIndexOf(')');
        if (close < 0) throw Bad(lineNo, raw);
        var inner = s[1..close].Trim();
        var tail = s[(close + 1)..].Trim();
        string? result = null;
        if (tail.StartsWith("->", StringComparison.Ordinal)) result = tail[2..].Trim();
        else if (tail.Length > 0) throw Bad(lineNo, raw);
        return new DelegateSignature(inner.Length == 0 ? [] : SplitTopLevel(inner), result);
    }

    static string[] SplitTopLevel(string s)
    {
        var parts = new List<string>();
        int depth = 0, start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<') depth++;
            else if (s[i] == '>') depth--;
            else if (s[i] == ',' && depth == 0) { parts.Add(s[start..i].Trim()); start = i + 1; }
        }
        parts.Add(s[start..].Trim());
        return parts.ToArray();
    }

    /// <summary>Every type name the list uses: host delegate types, parameters and results.</summary>
    public IEnumerable<string> TypeNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e.HostType is not null) names.Add(e.HostType);
            foreach (var p in e.Signature.Parameters) names.Add(p);
            if (e.Signature.Result is not null) names.Add(e.Signature.Result);
        }
        return names;
    }

    // converter functions are stateless: one per host delegate type for the whole process
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<Delegate, Delegate>> converters = new(StringComparer.Ordinal);

    static Func<Delegate, Delegate> ConverterFor(string name) => converters.GetOrAdd(name, n => d => DelegateRegistry.Rebind(d,
        HostTypes.Find(n) ?? throw new TypeLoadException($"The host delegate type '{n}' is not available.")));

    /// <summary>Makes every registration of the list, in order, repeats included.</summary>
    public void RegisterInto(DelegateRegistry registry)
    {
        foreach (var e in entries)
        {
            switch (e.Kind)
            {
                case EntryKind.Method: registry.AddMethodAdapter(e.Signature); break;
                case EntryKind.Function: registry.AddFunctionAdapter(e.Signature); break;
                default: registry.SetConverter(e.HostType!, ConverterFor(e.HostType!)); break;
            }
        }
    }
}
