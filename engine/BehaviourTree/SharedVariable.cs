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

    static int writes;

    /// <summary>
    /// Grows with every value set and every binding of any variable: while it stands still, every variable holds
    /// what it held, so a reader may keep what it read.
    /// </summary>
    public static int Writes => Volatile.Read(ref writes);

    private protected static void Wrote() => Interlocked.Increment(ref writes);

    public abstract object? GetValue();

    public abstract void SetValue(object? value);

    /// <summary>True once bound to another variable.</summary>
    public abstract bool IsBound { get; }

    internal abstract bool TryBindTo(SharedVariable other);

    public override string ToString() => $"{GetType().Name} '{Name}' = {GetValue()}";
}
