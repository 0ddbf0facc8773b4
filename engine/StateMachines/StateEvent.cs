namespace NorvexVR.Engine;

/// <summary>An event of the action's own machine that the action raises; unset (no name) raises nothing.</summary>
public sealed class StateEvent
{
    public StateEvent(string? name = null) => Name = name;

    public string? Name { get; set; }

    public bool IsSet => !string.IsNullOrEmpty(Name);

    public static implicit operator StateEvent(string? name) => new(name);

    public override string ToString() => Name ?? "(unset)";
}
