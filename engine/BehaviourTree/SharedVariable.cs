namespace NorvexVR.Engine;

/// <summary>
/// A named, typed variable declared on a behaviour-tree node. Bound to its tree, a variable marked shared (or
/// global) stands for the tree's (or the process's) variable of the same name; an unmarked one keeps its own
/// value.
/// </summary>
public abstract class SharedVariable
{
    public string Name { get; set; } = "";

    /// <summary>Stands for the tree's variable of the same name once bound.</summary>
    public bool IsShared { get; set; }

    /// <summary>Stands for the process-wide variable of the same name once bound.</summary>
    public bool IsGlobal { get; set; }

    public abstract Type ValueType { get; }

    public abstract object? GetValue();

    public abstract void SetValue(object? value);

    /// <summary>True once bound to another variable.</summary>
    public abstract bool IsBound { get; }

    internal abstract bool TryBindTo(SharedVariable other);

    public override string ToString() => $"{GetType().Name} '{Name}' = {GetValue()}";
}
