using System.Collections.Concurrent;
using System.Reflection;
using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Finds host types by the names scripts use: C# keywords, full names, or simple names of the client's
/// global namespace, the engine and the platform stand-ins. Only host assemblies are searched.
/// </summary>
public static class HostTypes
{
    static readonly Dictionary<string, Type> keywords = new(StringComparer.Ordinal)
    {
        ["bool"] = typeof(bool), ["char"] = typeof(char), ["byte"] = typeof(byte), ["sbyte"] = typeof(sbyte),
        ["short"] = typeof(short), ["ushort"] = typeof(ushort), ["int"] = typeof(int), ["uint"] = typeof(uint),
        ["long"] = typeof(long), ["ulong"] = typeof(ulong), ["float"] = typeof(float), ["double"] = typeof(double),
        ["string"] = typeof(string), ["object"] = typeof(object), ["void"] = typeof(void),
    };

    static readonly string[] namespaces = ["", "NorvexVR.Engine.", "NorvexVR.Platform.", "NorvexVR.Platform.Trtc.", "NorvexVR.Client.ScriptHost.", "System.", "System.Collections.", "System.Collections.Generic.", "System.Threading."];
    static readonly ConcurrentDictionary<string, Type?> cache = new(StringComparer.Ordinal);

    static Assembly[] Assemblies()
    {
        var list = new List<Assembly> { typeof(HostTypes).Assembly, typeof(Behaviour).Assembly, typeof(object).Assembly, typeof(Thread).Assembly };
        try { list.Add(Assembly.Load("NorvexVR.Platform")); } catch (IOException) { }
        return list.ToArray();
    }

    /// <summary>The host type of that name, or none. Arrays as "T[]", generics as "List&lt;object&gt;", nested types as "Outer+Inner".</summary>
    public static Type? Find(string name) => cache.GetOrAdd(name.Replace(" ", ""), Resolve);

    static Type? Resolve(string name)
    {
        if (name.EndsWith("[]", StringComparison.Ordinal))
            return Find(name[..^2])?.MakeArrayType();
        int lt = name.IndexOf('<');
        if (lt > 0 && name.EndsWith('>'))
        {
            var args = SplitArguments(name[(lt + 1)..^1]);
            var types = new Type[args.Count];
            for (int i = 0; i < args.Count; i++)
                if ((types[i] = Find(args[i])!) is null) return null;
            var open = Find(name[..lt] + "`" + args.Count);
            return open?.MakeGenericType(types);
        }
        if (keywords.TryGetValue(name, out var k)) return k;
        var assemblies = Assemblies();
        foreach (var ns in namespaces)
            foreach (var a in assemblies)
                if (a.GetType(ns + name, throwOnError: false) is { } t && (t.IsPublic || t.IsNestedPublic)) return t;
        return null;
    }

    static List<string> SplitArguments(string s)
    {
        var parts = new List<string>();
        int depth = 0, start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<') depth++;
            else if (s[i] == '>') depth--;
            else if (s[i] == ',' && depth == 0) { parts.Add(s[start..i]); start = i + 1; }
        }
        parts.Add(s[start..]);
        return parts;
    }
}
