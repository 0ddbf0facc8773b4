/*
 * Forwards one kind of controller input to a state machine on another object while the state is
 * active. A message with the wrong payload is dropped before the target is looked up, so bad data
 * never reaches the other machine.
 */
using NorvexVR.Engine;

/// <summary>Routes input events of <see cref="InputType"/> to another object's machine: the axis value into its variable, then its event.</summary>
public class EventCustomVRInputRouter : MachineRouterAction
{
    public CommonVREventType InputType;
    /// <summary>Authored, not read.</summary>
    public VRPointObjEventType PointEventType;
    public SharedString Machine2DAxisName = new();
    public SharedString Machine1DAxisName = new();

    /// <summary>
    /// Message name registered in OnEnter. OnExit removes the listener by this stored name, so the
    /// pair still matches if InputType changes while the state is active.
    /// </summary>
    string? listened;

    public override void OnEnter()
    {
        listened = InputType.ToString();
        AddListener(listened, GetInput);
    }

    public override void OnExit()
    {
        if (listened is not null) RemoveListener(listened, GetInput);
    }

    void GetInput(IMessage rMessage)
    {
        var kind = VRInputAxes.KindOf(InputType);
        // Guards the casts below, which would throw on null or another type. A kind that is
        // neither Stick nor Trigger passes with whatever data it has, and then just the event is
        // sent.
        if ((kind == VRInputAxes.Kind.Stick && rMessage.Data is not Vector2) || (kind == VRInputAxes.Kind.Trigger && rMessage.Data is not float))
        {
            IgnoreData(rMessage, kind == VRInputAxes.Kind.Stick ? "a 2D vector" : "a float");
            return;
        }
        if (TargetMachine() is not { } machine) return;
        if (kind == VRInputAxes.Kind.Stick) SetTargetVariable<SharedVector2, Vector2>(machine, Machine2DAxisName, (Vector2)rMessage.Data!);
        else if (kind == VRInputAxes.Kind.Trigger) SetTargetVariable<SharedFloat, float>(machine, Machine1DAxisName, (float)rMessage.Data!);
        SendTargetEvent(machine);
    }
}
