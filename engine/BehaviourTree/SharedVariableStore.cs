namespace NorvexVR.Engine;

/// <summary>
/// The named variables of one behaviour tree or state machine, and the process-wide ones. Binding a field's
/// variable makes a shared (or global) one stand for the store's (or the process's) variable of its name.
/// </summary>
public sealed class SharedVariableStore
{
    static readonly Dictionary<string, SharedVariable> globals = new(StringComparer.Ordinal);

    readonly List<SharedVariable> variables = [];

    public IReadOnlyList<SharedVariable> All => variables;

    /// <summary>Adds or replaces the variable of the variable's name.</summary>
    public void Set(SharedVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        variables.RemoveAll(v => v.Name == variable.Name);
        variables.Add(variable);
    }

    public SharedVariable? Get(string? name)
    {
        if (name is null) return null;
        foreach (var v in variables)
            if (v.Name == name) return v;
        return null;
    }

    /// <summary>The variable of that name and kind, or none.</summary>
    public T? Get<T>(string? name) where T : SharedVariable => Get(name) as T;

    internal void Clear() => variables.Clear();

    /// <summary>The process-wide variable of that name, or none.</summary>
    public static SharedVariable? GetGlobal(string name) => globals.GetValueOrDefault(name);

    public static void SetGlobal(SharedVariable variable) => globals[variable.Name] = variable;

    internal static void ClearGlobals() => globals.Clear();

    /// <summary>
    /// Binds a field's variable: a shared or global one then stands for the variable of the same name (made from
    /// it when there is none yet); an unmarked one keeps its own value; a missing or unnamed one is skipped.
    /// A store variable of another kind leaves the field unbound; the result says whether it is bound as asked.
    /// </summary>
    public bool Bind(SharedVariable? variable)
    {
        if (variable is null || string.IsNullOrEmpty(variable.Name)) return true;
        if (variable.IsGlobal)
        {
            if (globals.TryGetValue(variable.Name, out var g)) return variable.TryBindTo(g);
            globals[variable.Name] = variable;
        }
        else if (variable.IsShared)
        {
            if (Get(variable.Name) is { } t) return variable.TryBindTo(t);
            variables.Add(variable);
        }
        return true;
    }
}
