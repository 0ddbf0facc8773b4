/*
 * Turns raw control values into press and change events. Enable puts the action on a static list
 * shared by all actions; UpdateAll walks that list, and each action samples its bindings, compares
 * the result with the previous one and raises its events through Perform, Cancel and Raise.
 * Callers can also poll the value, the phase or the frame numbers stamped on the way. An enabled
 * action stays referenced by the list until Disable. Nothing locks the list, so enabling,
 * disabling and updating belong on one thread.
 */
namespace NorvexVR.Engine;

/// <summary>
/// A named input bound to keys, mouse buttons or mouse axes. While enabled it is updated as each frame begins
/// and raises <see cref="started"/>, <see cref="performed"/> and <see cref="canceled"/> (see <see cref="InputActionType"/>).
/// </summary>
public sealed class InputAction
{
    static readonly List<InputAction> enabledActions = [];

    /// <summary>
    /// An entry holds either one path or four in the order up, down, left, right; its length tells
    /// the two kinds apart.
    /// </summary>
    readonly List<string[]> bindings = [];
    Vector2 value, lastValue;
    /// <summary>
    /// Frame numbers of the latest events; -1 matches no frame counted from zero, so a new action
    /// reports nothing.
    /// </summary>
    int performedFrame = -1, pressedFrame = -1, releasedFrame = -1;

    public InputAction(string name, InputActionType type = InputActionType.Button, string? binding = null)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.type = type;
        if (binding is not null) AddBinding(binding);
    }

    public string name { get; }
    public InputActionType type { get; }
    public InputActionMap? actionMap { get; internal set; }
    public bool enabled { get; private set; }
    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<InputActionContext>? started;
    public event Action<InputActionContext>? performed;
    public event Action<InputActionContext>? canceled;

    /// <summary>Binds one control path, e.g. "&lt;Keyboard&gt;/space" or "&lt;Mouse&gt;/delta".</summary>
    public InputAction AddBinding(string path)
    {
        if (!InputControlPath.IsValid(path)) throw new ArgumentException($"No control answers to the binding path '{path}'.", nameof(path));
        bindings.Add([path]);
        return this;
    }

    /// <summary>Binds four buttons making a 2-vector: (right − left, up − down).</summary>
    public InputAction AddVector2Binding(string up, string down, string left, string right)
    {
        // All four paths are checked before the entry is added, so a failed call leaves the
        // bindings as they were.
        foreach (var p in new[] { up, down, left, right })
            if (!InputControlPath.IsValid(p)) throw new ArgumentException($"No control answers to the binding path '{p}'.");
        bindings.Add([up, down, left, right]);
        return this;
    }

    public int bindingCount => bindings.Count;

    public void Enable()
    {
        // A second entry in the list would update the action twice per pass.
        if (enabled) return;
        enabled = true;
        phase = InputActionPhase.Waiting;
        // Starting from zero makes a control that is already held count as a new press at the next
        // update.
        value = lastValue = Vector2.zero;
        enabledActions.Add(this);
    }

    public void Disable()
    {
        if (!enabled) return;
        enabled = false;
        enabledActions.Remove(this);
        // Raised before the value is cleared, so a handler still reads the last held value here,
        // whereas a cancel from Update shows the released one.
        if (phase is InputActionPhase.Started or InputActionPhase.Performed) Raise(canceled, InputActionPhase.Canceled);
        phase = InputActionPhase.Disabled;
        value = lastValue = Vector2.zero;
    }

    /// <summary>The value as a number: a button's 0 or 1, an axis' x, a 2-vector's length.</summary>
    public float ReadValue() => bindings.Any(b => b.Length == 4) || IsVectorControl() ? value.magnitude : value.x;

    public Vector2 ReadVector2() => value;

    /// <summary>Performed during this frame.</summary>
    public bool triggered => performedFrame == Time.frameCount;
    /// <summary>
    /// The 0.5 threshold holds for every type: a Value action at 0.3 has started but does not count
    /// as pressed.
    /// </summary>
    public bool IsPressed() => enabled && value.magnitude >= 0.5f;
    public bool WasPressedThisFrame() => pressedFrame == Time.frameCount;
    public bool WasReleasedThisFrame() => releasedFrame == Time.frameCount;

    /// <summary>
    /// Goes by the end of the path: "&lt;Mouse&gt;/delta" is read by length, while
    /// "&lt;Mouse&gt;/delta/x" keeps its signed x.
    /// </summary>
    bool IsVectorControl()
    {
        foreach (var b in bindings)
            if (b[0].EndsWith("/position", StringComparison.Ordinal) || b[0].EndsWith("/delta", StringComparison.Ordinal)
                || b[0].EndsWith("/scroll", StringComparison.Ordinal)) return true;
        return false;
    }

    Vector2 Sample()
    {
        Vector2 best = Vector2.zero;
        foreach (var b in bindings)
        {
            // Opposite buttons cancel out, and diagonals are not normalised: up and right together
            // give (1, 1), length about 1.41.
            Vector2 v = b.Length == 4
                ? new Vector2(InputControlPath.Read(b[3]).x - InputControlPath.Read(b[2]).x, InputControlPath.Read(b[0]).x - InputControlPath.Read(b[1]).x)
                : InputControlPath.Read(b[0]);
            // The strongest binding wins rather than the sum; on a tie the one added first stays.
            if (v.sqrMagnitude > best.sqrMagnitude) best = v;
        }
        return best;
    }

    void Update()
    {
        lastValue = value;
        value = Sample();
        // With readings 0.3, 0.7, 0.9, 0.2 a Button turns on at 0.7 and off at 0.2, while a Value
        // action is on throughout.
        bool wasOn = type == InputActionType.Button ? lastValue.magnitude >= 0.5f : lastValue.sqrMagnitude > 0f;
        bool on = type == InputActionType.Button ? value.magnitude >= 0.5f : value.sqrMagnitude > 0f;
        // Stamped before any event is raised, so handlers already see the press or release as this
        // frame's.
        if (on && !wasOn) pressedFrame = Time.frameCount;
        if (!on && wasOn) releasedFrame = Time.frameCount;
        switch (type)
        {
            case InputActionType.PassThrough:
                // No started here, and a return to zero is one more performed rather than a
                // cancel.
                if (value != lastValue) Perform();
                break;
            case InputActionType.Button:
                if (on && !wasOn) { Raise(started, InputActionPhase.Started); Perform(); }
                else if (!on && wasOn) Cancel();
                break;
            default:
                if (on && !wasOn) { Raise(started, InputActionPhase.Started); Perform(); }
                else if (on && value != lastValue) Perform();
                else if (!on && wasOn) Cancel();
                break;
        }
    }

    void Perform()
    {
        performedFrame = Time.frameCount;
        Raise(performed, InputActionPhase.Performed);
    }

    void Cancel()
    {
        Raise(canceled, InputActionPhase.Canceled);
        // A canceled handler may have disabled the action; its Disabled phase must then stand.
        if (enabled) phase = InputActionPhase.Waiting;
    }

    void Raise(Action<InputActionContext>? handler, InputActionPhase p)
    {
        phase = p;
        if (handler is null) return;
        // Catching here lets the remaining actions update, but a throwing handler skips those
        // subscribed after it to the same event.
        try { handler(new InputActionContext(this, p)); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void UpdateAll()
    {
        if (enabledActions.Count == 0) return;
        // Handlers may enable or disable actions, which changes the list, so the loop runs over a
        // copy; an action enabled meanwhile is first updated in the next pass.
        foreach (var a in enabledActions.ToArray()) a.Update();
    }

    internal static void DisableAll()
    {
        // Disable removes from the list, hence the copy.
        foreach (var a in enabledActions.ToArray()) a.Disable();
    }
}
