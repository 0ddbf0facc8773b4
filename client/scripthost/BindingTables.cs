using System.Reflection;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The seven per-domain binding tables. Compiled script code binds to host members by itself, so the tables
/// carry only what the host adds on purpose (the host-object guard's redirections); they keep their copy and
/// share rules so that a domain's guard survives the release of the domain it shares with.
/// </summary>
public sealed class BindingTables
{
    public Dictionary<MethodBase, MethodInfo> MethodRedirections { get; } = new();
    public Dictionary<FieldInfo, Func<object?, object?>> FieldGetters { get; } = new();
    public Dictionary<FieldInfo, Action<object?, object?>> FieldSetters { get; } = new();
    public Dictionary<FieldInfo, (Func<object?, object?> Get, Action<object?, object?> Set)> FieldBindings { get; } = new();
    public Dictionary<Type, Func<object, object>> CloneFunctions { get; } = new();
    public Dictionary<Type, Func<object>> DefaultCreators { get; } = new();
    public Dictionary<Type, Func<int, Array>> ArrayCreators { get; } = new();

    /// <summary>True when nothing is registered in any table.</summary>
    public bool IsEmpty =>
        MethodRedirections.Count == 0 && FieldGetters.Count == 0 && FieldSetters.Count == 0 && FieldBindings.Count == 0
        && CloneFunctions.Count == 0 && DefaultCreators.Count == 0 && ArrayCreators.Count == 0;

    /// <summary>Adds a redirection; the first one registered for a method stays.</summary>
    public bool RegisterRedirection(MethodBase method, MethodInfo target) => MethodRedirections.TryAdd(method, target);

    /// <summary>
    /// New, independent tables holding <paramref name="source"/>'s entries with this table's own entries
    /// written over them: a domain's earlier registrations win over the copied ones.
    /// </summary>
    public BindingTables CopyWithOwnEntriesOver(BindingTables source)
    {
        var t = new BindingTables();
        Merge(t.MethodRedirections, source.MethodRedirections, MethodRedirections);
        Merge(t.FieldGetters, source.FieldGetters, FieldGetters);
        Merge(t.FieldSetters, source.FieldSetters, FieldSetters);
        Merge(t.FieldBindings, source.FieldBindings, FieldBindings);
        Merge(t.CloneFunctions, source.CloneFunctions, CloneFunctions);
        Merge(t.DefaultCreators, source.DefaultCreators, DefaultCreators);
        Merge(t.ArrayCreators, source.ArrayCreators, ArrayCreators);
        return t;
    }

    static void Merge<TKey, TValue>(Dictionary<TKey, TValue> into, Dictionary<TKey, TValue> first, Dictionary<TKey, TValue> over)
        where TKey : notnull
    {
        foreach (var (k, v) in first) into[k] = v;
        foreach (var (k, v) in over) into[k] = v;
    }
}
