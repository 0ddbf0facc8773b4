namespace NorvexVR.Engine;

/// <summary>Sends the first state machine on the target object the event named by <see cref="EventName"/>, then finishes.</summary>
public sealed class SendMachineEvent : StateAction
{
    public SharedTarget Target = new();
    public SharedString EventName = new();

    public override void OnEnter()
    {
        var machine = StateMachine.Of(Target.Resolve(Machine!));
        if (machine is null) LogWarning("the target has no state machine");
        else if (!string.IsNullOrEmpty(EventName.Value)) machine.SendEvent(EventName.Value);
        Finish();
    }
}
