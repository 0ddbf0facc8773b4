using System.Reflection;
using NorvexVR.Client.ScriptHost;

namespace QBVR_Debug;

/// <summary>
/// The field slots of a script object: its instance fields in declaration order, base classes first, then
/// its static fields; fields of the host's own base classes are not slots.
/// </summary>
public static class ScriptSlots
{
    static readonly Dictionary<Type, (FieldInfo[] Instance, FieldInfo[] Static)> cache = new();

    public static bool IsScriptObject(object? value) => value is HostedScript;

    public static (FieldInfo[] Instance, FieldInfo[] Static) Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var slots)) return slots;
            var chain = new List<Type>();
            for (Type? t = type; t is not null && t.Assembly != typeof(HostedScript).Assembly && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            const BindingFlags own = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            bool Plain(FieldInfo f) => !f.Name.StartsWith('<') && !f.IsLiteral;
            var inst = chain.SelectMany(t => t.GetFields(own | BindingFlags.Instance).Where(Plain).OrderBy(f => f.MetadataToken)).ToArray();
            var stat = chain.SelectMany(t => t.GetFields(own | BindingFlags.Static).Where(Plain).OrderBy(f => f.MetadataToken)).ToArray();
            return cache[type] = (inst, stat);
        }
    }

    /// <summary>The slot at <paramref name="index"/>: instance slot j at j, static slot i at n + i.</summary>
    public static FieldInfo? At(Type type, int index)
    {
        var (inst, stat) = Of(type);
        if (index >= 0 && index < inst.Length) return inst[index];
        int k = index - inst.Length;
        return k >= 0 && k < stat.Length ? stat[k] : null;
    }
}
