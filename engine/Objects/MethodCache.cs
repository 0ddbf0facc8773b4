using System.Collections.Concurrent;
using System.Reflection;

namespace NorvexVR.Engine;

/// <summary>Finds instance methods by name for SendMessage and Invoke, once per type and name.</summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly TypeCache<ConcurrentDictionary<string, MethodInfo[]>> byType = new(static _ => new(StringComparer.Ordinal));

    static MethodInfo[] Candidates(Type type, string name) => byType.Get(type).GetOrAdd(name, n =>
    {
        var list = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return list.ToArray();
    });

    /// <summary>A method taking no argument, or one argument that accepts <paramref name="value"/>.</summary>
    public static MethodInfo? Find(Type type, string name, object? value)
    {
        MethodInfo? noArg = null;
        foreach (var m in Candidates(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { noArg ??= m; continue; }
            var pt = ps[0].ParameterType;
            if (value is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(value)) return m;
        }
        return noArg;
    }

    /// <summary>A method taking no argument, for Invoke and InvokeRepeating.</summary>
    public static MethodInfo? FindNoArg(Type type, string name)
    {
        foreach (var m in Candidates(type, name))
            if (m.GetParameters().Length == 0) return m;
        return null;
    }
}
