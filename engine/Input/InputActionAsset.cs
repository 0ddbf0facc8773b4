/*
 * Keeps action maps in the order they were added and passes lookups, enabling and disabling on to
 * them.
 */
namespace NorvexVR.Engine;

/// <summary>A set of named action maps; actions are found as "map/action" or by action name alone.</summary>
public sealed class InputActionAsset
{
    readonly List<InputActionMap> maps = [];

    public IReadOnlyList<InputActionMap> actionMaps => maps;

    public InputActionMap AddActionMap(string name)
    {
        // Names are compared without case, so "UI" and "ui" clash.
        if (FindActionMap(name) is not null) throw new ArgumentException($"There is already a map '{name}'.", nameof(name));
        var m = new InputActionMap(name);
        maps.Add(m);
        return m;
    }

    public InputActionMap? FindActionMap(string name) => maps.Find(m => string.Equals(m.name, name, StringComparison.OrdinalIgnoreCase));

    public InputAction? FindAction(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        // Only the first slash splits: "ui/a/b" seeks action "a/b" in map "ui".
        if (slash >= 0) return FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        // With a bare name, the earliest added map that has it wins.
        foreach (var m in maps)
            if (m.FindAction(nameOrPath) is { } a) return a;
        return null;
    }

    /// <summary>
    /// No state is kept, so a map added later starts disabled.
    /// </summary>
    public void Enable() { foreach (var m in maps) m.Enable(); }
    public void Disable() { foreach (var m in maps) m.Disable(); }
}
