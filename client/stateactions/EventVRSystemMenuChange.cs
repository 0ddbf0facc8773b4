/*
 * Listens to one message per menu and lets the bool it carries pick the on or off event. Nothing
 * is remembered between messages, so a second true in a row raises the on event again, and a menu
 * already open on entry is not reported.
 */
using NorvexVR.Engine;

/// <summary>Raises an event as the system menu and the scene menu are shown or hidden.</summary>
public class EventVRSystemMenuChange : MessageListenerAction
{
    public StateEvent SystemMenuOn = new();
    public StateEvent SystemMenuOff = new();
    public StateEvent SceneMenuOn = new();
    public StateEvent SceneMenuOff = new();

    public override void OnEnter()
    {
        AddListener(VrDispMessageType.SystemMenuEvent.ToString(), SystemMenuAction);
        AddListener(VrDispMessageType.SceneMenuEnable.ToString(), SceneMenuAction);
    }

    public override void OnExit()
    {
        RemoveListener(VrDispMessageType.SystemMenuEvent.ToString(), SystemMenuAction);
        RemoveListener(VrDispMessageType.SceneMenuEnable.ToString(), SceneMenuAction);
    }

    void SystemMenuAction(IMessage rMessage)
    {
        // Null or a non-bool raises neither event, so missing data is not taken for a hidden menu.
        if (rMessage.Data is bool on) Raise(on ? SystemMenuOn : SystemMenuOff);
        else IgnoreData(rMessage, "a bool");
    }

    void SceneMenuAction(IMessage rMessage)
    {
        if (rMessage.Data is bool on) Raise(on ? SceneMenuOn : SceneMenuOff);
        else IgnoreData(rMessage, "a bool");
    }
}
