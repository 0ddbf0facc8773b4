using NorvexVR.Engine;

/// <summary>Sends a custom change record with the letters <see cref="a"/> to <see cref="g"/> to the room.</summary>
public class SendCustomWsMessages : PostingAction
{
    public SharedString a = new();
    public SharedString b = new();
    public SharedString c = new();
    public SharedString d = new();
    public SharedString e = new();
    public SharedString f = new();
    public SharedString g = new();

    public override void OnEnter()
    {
        Send(WsMessageType.SendCChangeObj, new WsCChangeInfo { a = a.Value, b = b.Value, c = c.Value, d = d.Value, e = e.Value, f = f.Value, g = g.Value });
        Finish();
    }
}
