using System.Runtime.CompilerServices;

namespace NorvexVR.Engine;

/// <summary>
/// Per-type facts computed once. Keys are held weakly, so caching a script type never keeps its
/// collectible load context alive.
/// </summary>
internal sealed class TypeCache<TValue> where TValue : class
{
    readonly ConditionalWeakTable<Type, TValue> table = new();
    readonly ConditionalWeakTable<Type, TValue>.CreateValueCallback create;

    public TypeCache(Func<Type, TValue> factory) => create = t => factory(t);

    public TValue Get(Type type) => table.GetValue(type, create);
}
