using NorvexVR.Engine;

/// <summary>Sends a change record built from its nine fields to the room; <see cref="Recieve"/> is never raised.</summary>
public class SendSystemWsMessages : PostingAction
{
    public StateEvent Recieve = new();
    public SharedString id = new();
    public SharedString name = new();
    public SharedString kind = new();
    public SharedString changenum = new();
    public SharedString a = new();
    public SharedString b = new();
    public SharedString c = new();
    public SharedString d = new();
    public SharedString e = new();

    public override void OnEnter()
    {
        Send(WsMessageType.SendChangeObj, new WsChangeInfo
        {
            id = id.Value, name = name.Value, kind = kind.Value, changenum = changenum.Value,
            a = a.Value, b = b.Value, c = c.Value, d = d.Value, e = e.Value,
        });
        Finish();
    }
}
