namespace NorvexVR.Engine;

/// <summary>Keeps at most one of its toggles on (and, unless <see cref="allowSwitchOff"/>, exactly one once any is on).</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = [];

    public bool allowSwitchOff;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle)
    {
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, toggle) && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn).ToArray();

    public void SetAllTogglesOff()
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.isOn = false;
        allowSwitchOff = keep;
    }
}
