using System.Reflection;

namespace NorvexVR.Engine;

/// <summary>
/// The fields a component or a nested record carries: public ones and those marked
/// <see cref="SceneFieldAttribute"/>, minus read-only and <see cref="NonSerializedAttribute"/> ones, from the
/// type down to (not including) the engine's base classes. Instantiate copies them and scene files name them.
/// </summary>
internal static class FieldPlan
{
    static readonly TypeCache<FieldInfo[]> plans = new(static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) list.Add(f);
            }
        return list.ToArray();
    });

    static readonly TypeCache<Dictionary<string, FieldInfo>> byName = new(static t =>
    {
        var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Of(t)) d.TryAdd(f.Name, f);
        return d;
    });

    public static FieldInfo[] Of(Type type) => plans.Get(type);

    /// <summary>The carried field of that name; a derived class's field hides a base field of the same name.</summary>
    public static FieldInfo? Find(Type type, string name) => byName.Get(type).GetValueOrDefault(name);
}
