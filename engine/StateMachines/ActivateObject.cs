namespace NorvexVR.Engine;

/// <summary>Shows or hides the target object, then finishes; with <see cref="ResetOnExit"/> leaving the state undoes it.</summary>
public sealed class ActivateObject : StateAction
{
    public SharedTarget Target = new();
    public SharedBool Activate = new();
    public bool ResetOnExit;

    public override void Reset() => Activate = new SharedBool { Value = true };

    public override void OnEnter()
    {
        if (Target.Resolve(Machine!) is { } target) target.SetActive(Activate.Value);
        Finish();
    }

    public override void OnExit()
    {
        if (ResetOnExit && Target.Resolve(Machine!) is { } target) target.SetActive(!Activate.Value);
    }
}
