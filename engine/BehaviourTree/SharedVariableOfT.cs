namespace NorvexVR.Engine;

/// <summary>A shared variable holding a <typeparamref name="T"/>.</summary>
public abstract class SharedVariable<T> : SharedVariable
{
    T? own;
    SharedVariable<T>? source;

    /// <summary>The value; the bound variable's value once bound.</summary>
    public T? Value
    {
        // the unbound case stays small enough to inline; a chain of bindings is followed out of line
        get => source is null ? own : BoundValue();
        set
        {
            if (source is { } s)
            {
                s.Value = value;
                return;
            }
            own = value;
            Wrote();
        }
    }

    T? BoundValue()
    {
        var v = source!;
        while (v.source is { } next) v = next;
        return v.own;
    }

    public override Type ValueType => typeof(T);

    public override bool IsBound => source is not null;

    /// <summary>The variable this one stands for, or none.</summary>
    protected SharedVariable<T>? Source => source;

    public override object? GetValue() => Value;

    public override void SetValue(object? value) => Value = value is null ? default : (T)value;

    internal override bool TryBindTo(SharedVariable other)
    {
        if (ReferenceEquals(other, this)) return true;
        if (other is not SharedVariable<T> typed) return false;
        source = typed;
        Wrote();
        return true;
    }
}
