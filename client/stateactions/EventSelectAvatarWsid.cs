using NorvexVR.Engine;

/// <summary>Takes the id of the member selected (its listener is in place at once) and raises <see cref="EventSelectId"/>.</summary>
public class EventSelectAvatarWsid : MessageListenerAction
{
    public SharedString SelectId = new();
    public StateEvent EventSelectId = new();

    public override void OnEnter() => AddListener(VrDispMessageType.SelectAvatarWsid.ToString(), SelectAvatarWsid, immediate: true);

    public override void OnExit() => RemoveListener(VrDispMessageType.SelectAvatarWsid.ToString(), SelectAvatarWsid, immediate: true);

    void SelectAvatarWsid(IMessage rMessage)
    {
        if (rMessage.Data is not (string or null))
        {
            IgnoreData(rMessage, "a text");
            return;
        }
        SelectId.Value = (string?)rMessage.Data;
        Raise(EventSelectId);
    }
}
