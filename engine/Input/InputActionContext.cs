namespace NorvexVR.Engine;

/// <summary>What a started, performed or canceled callback of an <see cref="InputAction"/> is given.</summary>
public readonly struct InputActionContext
{
    internal InputActionContext(InputAction action, InputActionPhase phase)
    {
        this.action = action;
        this.phase = phase;
    }

    public InputAction action { get; }
    public InputActionPhase phase { get; }
    public bool started => phase == InputActionPhase.Started;
    public bool performed => phase == InputActionPhase.Performed;
    public bool canceled => phase == InputActionPhase.Canceled;
    public float ReadValue() => action.ReadValue();
    public Vector2 ReadVector2() => action.ReadVector2();
}
