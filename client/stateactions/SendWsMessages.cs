/*
 * Posts one change record as soon as its state is entered and finishes in the same call. The nine
 * texts are read at that moment, so a variable changed later reaches the room only when the state
 * is entered again.
 */
using NorvexVR.Engine;

/// <summary>Sends a change record to the room, its head from the ws-prefixed fields.</summary>
public class SendWsMessages : PostingAction
{
    public SharedString wsID = new();
    public SharedString wsName = new();
    public SharedString wsKind = new();
    public SharedString wsChangenum = new();
    public SharedString a = new();
    public SharedString b = new();
    public SharedString c = new();
    public SharedString d = new();
    public SharedString e = new();

    public override void OnEnter()
    {
        Send(WsMessageType.SendChangeObj, new WsChangeInfo
        {
            id = wsID.Value, name = wsName.Value, kind = wsKind.Value, changenum = wsChangenum.Value,
            a = a.Value, b = b.Value, c = c.Value, d = d.Value, e = e.Value,
        });
        Finish();
    }
}
