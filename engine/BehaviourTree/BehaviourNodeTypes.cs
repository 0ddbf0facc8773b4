namespace NorvexVR.Engine;

/// <summary>
/// The node and variable types an authored tree may name. Only registered types are ever made from a name.
/// </summary>
public static class BehaviourNodeTypes
{
    static readonly object gate = new();
    static readonly Dictionary<string, Func<BehaviourNode>> nodes = new(StringComparer.Ordinal)
    {
        [nameof(Sequence)] = () => new Sequence(),
        [nameof(Selector)] = () => new Selector(),
    };
    static readonly Dictionary<string, Func<SharedVariable>> variables = new(StringComparer.Ordinal)
    {
        [nameof(SharedString)] = () => new SharedString(),
        [nameof(SharedInt)] = () => new SharedInt(),
        [nameof(SharedFloat)] = () => new SharedFloat(),
        [nameof(SharedBool)] = () => new SharedBool(),
        [nameof(SharedVector3)] = () => new SharedVector3(),
        [nameof(SharedObject)] = () => new SharedObject(),
        [nameof(SharedVector2)] = () => new SharedVector2(),
        [nameof(SharedColor)] = () => new SharedColor(),
        [nameof(SharedStringArray)] = () => new SharedStringArray(),
        [nameof(SharedTexture)] = () => new SharedTexture(),
        [nameof(SharedMaterial)] = () => new SharedMaterial(),
    };

    /// <summary>Allows <typeparamref name="T"/> in authored trees under its class name.</summary>
    public static void Register<T>() where T : BehaviourNode, new()
    {
        lock (gate) nodes[typeof(T).Name] = static () => new T();
    }

    /// <summary>Allows a shared variable type in authored trees under its class name.</summary>
    public static void RegisterVariable<T>() where T : SharedVariable, new()
    {
        lock (gate) variables[typeof(T).Name] = static () => new T();
    }

    internal static BehaviourNode CreateNode(string name)
    {
        Func<BehaviourNode>? make;
        lock (gate) nodes.TryGetValue(name, out make);
        return make?.Invoke() ?? throw new FormatException($"Unknown behaviour-tree node type '{name}'.");
    }

    internal static SharedVariable CreateVariable(string name)
    {
        Func<SharedVariable>? make;
        lock (gate) variables.TryGetValue(name, out make);
        return make?.Invoke() ?? throw new FormatException($"Unknown shared variable type '{name}'.");
    }
}
