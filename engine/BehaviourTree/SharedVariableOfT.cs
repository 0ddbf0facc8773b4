using System.Text.Json;

namespace NorvexVR.Engine;

/// <summary>A shared variable holding a <typeparamref name="T"/>.</summary>
public abstract class SharedVariable<T> : SharedVariable
{
    T? own;
    SharedVariable<T>? source;

    /// <summary>The value; the bound variable's value once bound.</summary>
    public T? Value
    {
        get => source is { } s ? s.Value : own;
        set
        {
            if (source is { } s) s.Value = value;
            else own = value;
        }
    }

    public override Type ValueType => typeof(T);

    public override bool IsBound => source is not null;

    public override object? GetValue() => Value;

    public override void SetValue(object? value) => Value = value is null ? default : (T)value;

    internal override bool TryBindTo(SharedVariable other)
    {
        if (ReferenceEquals(other, this)) return true;
        if (other is not SharedVariable<T> typed) return false;
        source = typed;
        return true;
    }

    internal override void ReadJson(JsonElement value)
    {
        object? v = typeof(T) switch
        {
            var t when t == typeof(string) => value.ValueKind == JsonValueKind.Null ? null : value.GetString(),
            var t when t == typeof(int) => value.GetInt32(),
            var t when t == typeof(float) => value.GetSingle(),
            var t when t == typeof(bool) => value.GetBoolean(),
            var t when t == typeof(Vector3) => new Vector3(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle()),
            _ => null,
        };
        if (v is not null) Value = (T)v;
    }
}
