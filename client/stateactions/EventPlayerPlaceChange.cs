/*
 * Listens to four messages while the state is active and turns each accepted one into a string
 * variable and an event. RecievePlaceMark and AllPlaceTo share the group name and its event, so a
 * machine cannot tell them apart; SelfPlaceTo and TelePortToMesh have their own pair. The variable
 * is written before the raise, so whoever handles the event reads the new name.
 */
using NorvexVR.Engine;

/// <summary>Takes the group, place and place-mesh names of teleports to places and raises an event for each.</summary>
public class EventPlayerPlaceChange : MessageListenerAction
{
    public SharedString RecievedGroupName = new();
    public SharedString RecievedPlaceName = new();
    public SharedString RecievePlaceMeshName = new();
    public StateEvent EventRecieveGroupName = new();
    public StateEvent EventRecievePlaceaName = new();
    public StateEvent EventRecievePlaceMeshName = new();

    /// <summary>
    /// Each name and handler registered here needs the same pair in OnExit, or the handler would go
    /// on writing variables after the state is left.
    /// </summary>
    public override void OnEnter()
    {
        AddListener(WsMessageType.RecievePlaceMark.ToString(), RecievePlaceMark);
        AddListener(VrDispMessageType.AllPlaceTo.ToString(), AllPlaceTo);
        AddListener(VrDispMessageType.SelfPlaceTo.ToString(), SelfPlaceTo);
        AddListener(VrDispMessageType.TelePortToMesh.ToString(), TelePortToMesh);
    }

    public override void OnExit()
    {
        RemoveListener(WsMessageType.RecievePlaceMark.ToString(), RecievePlaceMark);
        RemoveListener(VrDispMessageType.AllPlaceTo.ToString(), AllPlaceTo);
        RemoveListener(VrDispMessageType.SelfPlaceTo.ToString(), SelfPlaceTo);
        RemoveListener(VrDispMessageType.TelePortToMesh.ToString(), TelePortToMesh);
    }

    void RecievePlaceMark(IMessage rMessage)
    {
        if (rMessage.Data is not WsPlaceMarkList list)
        {
            IgnoreData(rMessage, "a WsPlaceMarkList");
            return;
        }
        // A list of any other kind leaves the group name as it was and raises nothing.
        if (list.kind != WsPlaycePortKind.all) return;
        RecievedGroupName.Value = list.gname;
        Raise(EventRecieveGroupName);
    }

    void AllPlaceTo(IMessage rMessage) => Take(rMessage, RecievedGroupName, EventRecieveGroupName);

    void SelfPlaceTo(IMessage rMessage) => Take(rMessage, RecievedPlaceName, EventRecievePlaceaName);

    void TelePortToMesh(IMessage rMessage) => Take(rMessage, RecievePlaceMeshName, EventRecievePlaceMeshName);

    void Take(IMessage rMessage, SharedString into, StateEvent raise)
    {
        // Null passes this test: it is stored as null and the event is still raised. Data of
        // another type, such as an int, changes nothing.
        if (rMessage.Data is not (string or null))
        {
            IgnoreData(rMessage, "a text");
            return;
        }
        into.Value = (string?)rMessage.Data;
        Raise(raise);
    }
}
