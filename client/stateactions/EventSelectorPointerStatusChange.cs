/*
 * Seeds PointEnabled from the global state on entry, then follows the change messages until the
 * state is left.
 */
using NorvexVR.Engine;

/// <summary>Keeps <see cref="PointEnabled"/> with the laser pointer's state and raises an event on every change message.</summary>
public class EventSelectorPointerStatusChange : MessageListenerAction
{
    public SharedBool PointEnabled = new();
    public StateEvent PointTrue = new();
    public StateEvent PointFalse = new();

    public override void OnEnter()
    {
        // No event is raised for this first value, and without a global state the variable keeps
        // what it held.
        if (GlobalState is { } state) PointEnabled.Value = state.SelectorEnabled;
        AddListener(VrDispMessageType.SelectorPointerStatusChange.ToString(), SelectorPointerStatusChange);
    }

    public override void OnExit() => RemoveListener(VrDispMessageType.SelectorPointerStatusChange.ToString(), SelectorPointerStatusChange);

    void SelectorPointerStatusChange(IMessage rMessage)
    {
        // Null is no bool either, so it is ignored and PointEnabled stays.
        if (rMessage.Data is not bool value)
        {
            IgnoreData(rMessage, "a bool");
            return;
        }
        PointEnabled.Value = value;
        Raise(value ? PointTrue : PointFalse);
    }
}
