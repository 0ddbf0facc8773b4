/*
 * On entry this sets the admin flag from the global state, then SetAdmin messages update it and
 * raise the matching event until exit.
 */
using NorvexVR.Engine;

/// <summary>Keeps <see cref="IsAdmin"/> and raises <see cref="AdminTrue"/> or <see cref="AdminFalse"/> when the admin role changes.</summary>
public class EventAdminChange : MessageListenerAction
{
    public StateEvent AdminTrue = new();
    public StateEvent AdminFalse = new();
    public SharedBool IsAdmin = new();

    public override void OnEnter()
    {
        var state = GlobalState;
        // Without a global state the flag starts true, otherwise only for sort number 0; neither
        // raises an event.
        IsAdmin.Value = state is null || state.GetSortNumber(state.mAvatarID!) == 0;
        AddListener(VrDispMessageType.SetAdmin.ToString(), SetAdmin);
    }

    public override void OnExit() => RemoveListener(VrDispMessageType.SetAdmin.ToString(), SetAdmin);

    void SetAdmin(IMessage rMessage)
    {
        if (rMessage.Data is not bool value)
        {
            IgnoreData(rMessage, "a bool");
            return;
        }
        // A message repeating the flag's current value, such as true after a true start, raises
        // nothing.
        if (value == IsAdmin.Value) return;
        IsAdmin.Value = value;
        Raise(value ? AdminTrue : AdminFalse);
    }
}
