/*
 * Creates and owns the actions of one group, finds them by name without regard to case, and
 * switches them together. Its enabled flag records the last call made on the map; single actions
 * can still be switched on their own.
 */
namespace NorvexVR.Engine;

/// <summary>A named group of <see cref="InputAction"/>s enabled and disabled together.</summary>
public sealed class InputActionMap
{
    readonly List<InputAction> actionList = [];

    public InputActionMap(string name) => this.name = name ?? throw new ArgumentNullException(nameof(name));

    public string name { get; }
    public IReadOnlyList<InputAction> actions => actionList;
    public bool enabled { get; private set; }

    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, string? binding = null)
    {
        if (FindAction(name) is not null) throw new ArgumentException($"The map '{this.name}' already has an action '{name}'.", nameof(name));
        // A bad binding throws here, before the list changes, and the owner is set before the
        // action can raise events.
        var a = new InputAction(name, type, binding) { actionMap = this };
        actionList.Add(a);
        // An action added to a running map must start at once, as Enable has already passed.
        if (enabled) a.Enable();
        return a;
    }

    public InputAction? FindAction(string name) => actionList.Find(a => string.Equals(a.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The action of that name; throws when there is none.</summary>
    public InputAction this[string name] => FindAction(name) ?? throw new KeyNotFoundException($"The map '{this.name}' has no action '{name}'.");

    public void Enable()
    {
        enabled = true;
        foreach (var a in actionList) a.Enable();
    }

    public void Disable()
    {
        enabled = false;
        foreach (var a in actionList) a.Disable();
    }
}
