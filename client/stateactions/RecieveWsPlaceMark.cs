/*
 * Three messages feed two names while the state is active. Place mark records and AllPlaceTo both
 * end in Group, which handles the group name; SelfPlaceTo handles the own place name by itself.
 * Each name is stored before it is compared, so it is kept even when no event follows.
 */
using NorvexVR.Engine;

/// <summary>Takes the group and own place names of teleports to places and raises an event when they equal the comparison values.</summary>
public class RecieveWsPlaceMark : MessageListenerAction
{
    public SharedString wsGroupName = new();
    public SharedString wsMyPlaceName = new();
    public StateEvent RecieveSameGroupName = new();
    public StateEvent RecieveMySamePlaceaName = new();
    public SharedString RecievedGroupName = new();
    public SharedString RecievedPlaceName = new();

    public override void OnEnter()
    {
        // Resets both names on each entry, so none from an earlier stay in the state lingers.
        RecievedGroupName.Value = "";
        RecievedPlaceName.Value = "";
        AddListener(WsMessageType.RecievePlaceMark.ToString(), RecievePlaceMark);
        AddListener(VrDispMessageType.AllPlaceTo.ToString(), AllPlaceTo);
        AddListener(VrDispMessageType.SelfPlaceTo.ToString(), SelfPlaceTo);
    }

    public override void OnExit()
    {
        RemoveListener(WsMessageType.RecievePlaceMark.ToString(), RecievePlaceMark);
        RemoveListener(VrDispMessageType.AllPlaceTo.ToString(), AllPlaceTo);
        RemoveListener(VrDispMessageType.SelfPlaceTo.ToString(), SelfPlaceTo);
    }

    void RecievePlaceMark(IMessage rMessage)
    {
        if (rMessage.Data is not WsPlaceMarkList list)
        {
            IgnoreData(rMessage, "a WsPlaceMarkList");
            return;
        }
        // Records of any other kind are skipped silently and leave the stored group name alone.
        if (list.kind != WsPlaycePortKind.all) return;
        Group(list.gname);
    }

    void AllPlaceTo(IMessage rMessage)
    {
        // Absent data counts as a name: null is stored, and it matches only a null comparison
        // value.
        if (rMessage.Data is string or null) Group((string?)rMessage.Data);
        else IgnoreData(rMessage, "a text");
    }

    void SelfPlaceTo(IMessage rMessage)
    {
        if (rMessage.Data is not (string or null))
        {
            IgnoreData(rMessage, "a text");
            return;
        }
        RecievedPlaceName.Value = (string?)rMessage.Data;
        if (SameText(RecievedPlaceName.Value, wsMyPlaceName.Value)) Raise(RecieveMySamePlaceaName);
    }

    /// <summary>
    /// The comparison is exact, so "Hall" received against "hall" is stored but raises nothing.
    /// </summary>
    void Group(string? name)
    {
        RecievedGroupName.Value = name;
        if (SameText(name, wsGroupName.Value)) Raise(RecieveSameGroupName);
    }
}
