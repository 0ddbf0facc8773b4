using NorvexVR.Engine;

/// <summary>
/// Base of the routers: they write into variables of the first state machine on the object that
/// <see cref="MessageObject"/> holds (looked up again for every message) and send it the event named by
/// <see cref="MachineEventName"/>. A missing object or machine warns and does nothing; a missing variable
/// warns and the other variables are still written and the event still sent.
/// </summary>
public abstract class MachineRouterAction : MessageListenerAction
{
    public SharedObject MessageObject = new();
    public SharedString MachineEventName = new();

    /// <summary>The machine to route to now, or none (warned once per action).</summary>
    protected StateMachine? TargetMachine()
    {
        var target = HeldObject(MessageObject);
        if (target is null)
        {
            WarnOnce("object", "MessageObject holds no object; the message is not routed");
            return null;
        }
        var machine = StateMachine.Of(target);
        if (machine is null) WarnOnce("machine", $"'{target.name}' has no state machine; the message is not routed");
        return machine;
    }

    /// <summary>Sets the target's variable of that kind whose name <paramref name="nameVariable"/> holds.</summary>
    protected void SetTargetVariable<TVariable, TValue>(StateMachine machine, SharedString nameVariable, TValue? value)
        where TVariable : SharedVariable<TValue>
    {
        var variable = machine.GetVariable<TVariable>(nameVariable.Value);
        if (variable is null)
        {
            WarnOnce("var:" + nameVariable.Value, $"'{machine.MachineName}' has no {typeof(TVariable).Name} '{nameVariable.Value}'; not written");
            return;
        }
        variable.Value = value;
    }

    protected void SetTargetText(StateMachine machine, SharedString nameVariable, string? value) =>
        SetTargetVariable<SharedString, string>(machine, nameVariable, value);

    /// <summary>Sends the target machine the event named by <see cref="MachineEventName"/>.</summary>
    protected void SendTargetEvent(StateMachine machine)
    {
        if (!string.IsNullOrEmpty(MachineEventName.Value)) machine.SendEvent(MachineEventName.Value);
    }
}
