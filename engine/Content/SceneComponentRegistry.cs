namespace NorvexVR.Engine;

/// <summary>
/// The component types scene files may name. Types are registered explicitly by name; the script host adds
/// resolvers for the types of its script domains. A name nothing resolves is never looked up by reflection.
/// </summary>
public static class SceneComponentRegistry
{
    static readonly object gate = new();
    static readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> names = new();
    static readonly List<Func<string, Type?>> resolvers = new();

    // The engine's own scene components; the renderer, physics and UI add theirs here.
    static readonly (string Name, Type Type)[] engineComponents =
    [
        .. UIComponents.All.Select(t => (t.Name, t)),
        .. PhysicsComponents.All.Select(t => (t.Name, t)),
        (nameof(StateMachine), typeof(StateMachine)),
    ];

    static SceneComponentRegistry()
    {
        foreach (var (name, type) in engineComponents) Register(name, type);
    }

    /// <summary>Allows <typeparamref name="T"/> in scene files under <paramref name="name"/> (default: the class name).</summary>
    public static void Register<T>(string? name = null) where T : Component => Register(name ?? typeof(T).Name, typeof(T));

    /// <summary>Allows a component type under a name. A name already taken by another type is refused.</summary>
    public static void Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type a scene can add.", nameof(type));
        lock (gate)
        {
            if (types.TryGetValue(name, out var existing) && existing != type)
                throw new InvalidOperationException($"Scene component name '{name}' is already registered for {existing.FullName}.");
            types[name] = type;
            names.TryAdd(type, name);
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (gate) return types.ContainsKey(name);
    }

    /// <summary>
    /// Adds a resolver asked for names no registration holds, in the order added. It must return only types
    /// it vouches for (its own script domain's component classes), or null.
    /// </summary>
    public static void AddResolver(Func<string, Type?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (gate) resolvers.Add(resolver);
    }

    public static void RemoveResolver(Func<string, Type?> resolver)
    {
        lock (gate) resolvers.Remove(resolver);
    }

    /// <summary>The component type for a scene-file name, or null when nothing allows it.</summary>
    public static Type? Resolve(string name)
    {
        Func<string, Type?>[] asked;
        lock (gate)
        {
            if (types.TryGetValue(name, out var t)) return t;
            asked = resolvers.ToArray();
        }
        foreach (var r in asked)
        {
            Type? t;
            try { t = r(name); }
            catch (Exception e) { Debug.LogException(e); continue; }
            if (t is not null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform)) return t;
        }
        return null;
    }

    /// <summary>The name a scene file uses for <paramref name="type"/>: its registered name, else the full name a resolver maps back to it.</summary>
    public static string? NameOf(Type type)
    {
        lock (gate)
            if (names.TryGetValue(type, out var n)) return n;
        var full = type.FullName;
        return full is not null && Resolve(full) == type ? full : null;
    }
}
