/*
 * Turns each teleporter message that carries a bool into one of two events; it stores no value and
 * raises nothing on entry, so the status at that moment is not reported.
 */
using NorvexVR.Engine;

/// <summary>Raises <see cref="PointTrue"/> or <see cref="PointFalse"/> as the teleporter is switched on or off.</summary>
public class EventTeleportStatusChange : MessageListenerAction
{
    public StateEvent PointTrue = new();
    public StateEvent PointFalse = new();

    public override void OnEnter() => AddListener(VrDispMessageType.TeleporterStatusChange.ToString(), TeleporterStatusChange);

    public override void OnExit() => RemoveListener(VrDispMessageType.TeleporterStatusChange.ToString(), TeleporterStatusChange);

    void TeleporterStatusChange(IMessage rMessage)
    {
        // Null fails this test too, so neither event follows it.
        if (rMessage.Data is not bool value)
        {
            IgnoreData(rMessage, "a bool");
            return;
        }
        Raise(value ? PointTrue : PointFalse);
    }
}
