using NorvexVR.Engine;

/// <summary>
/// Copies every custom change record (seven texts) into <see cref="a"/> to <see cref="g"/>, raises
/// <see cref="Recieve"/>, then the event of each letter whose text equals its comparison value; with
/// <see cref="abcdefgFlow"/> only the first match counts. With <see cref="ByPass"/> it raises every event on
/// entering and finishes, listening on until the state is left.
/// </summary>
public class RecieveCustomWsMessages : MessageListenerAction
{
    public SharedBool ByPass = new();
    public StateEvent Recieve = new();
    public bool abcdefgFlow;
    public SharedString ws_a = new(), ws_b = new(), ws_c = new(), ws_d = new(), ws_e = new(), ws_f = new(), ws_g = new();
    public StateEvent RecieveSame_a = new(), RecieveSame_b = new(), RecieveSame_c = new(), RecieveSame_d = new(),
        RecieveSame_e = new(), RecieveSame_f = new(), RecieveSame_g = new();
    public SharedString a = new(), b = new(), c = new(), d = new(), e = new(), f = new(), g = new();

    public override void OnEnter()
    {
        AddListener(WsMessageType.RecieveCChangeObj.ToString(), RecieveCChangeObj);
        if (!ByPass.Value) return;
        Raise(Recieve);
        Raise(RecieveSame_a);
        Raise(RecieveSame_b);
        Raise(RecieveSame_c);
        Raise(RecieveSame_d);
        Raise(RecieveSame_e);
        Raise(RecieveSame_f);
        Raise(RecieveSame_g);
        Finish();
    }

    public override void OnExit() => RemoveListener(WsMessageType.RecieveCChangeObj.ToString(), RecieveCChangeObj);

    void RecieveCChangeObj(IMessage rMessage)
    {
        if (rMessage.Data is not WsCChangeInfo info)
        {
            IgnoreData(rMessage, "a WsCChangeInfo");
            return;
        }
        a.Value = info.a;
        b.Value = info.b;
        c.Value = info.c;
        d.Value = info.d;
        e.Value = info.e;
        f.Value = info.f;
        g.Value = info.g;
        Raise(Recieve);
        if (Match(info.a, ws_a, RecieveSame_a) || Match(info.b, ws_b, RecieveSame_b) || Match(info.c, ws_c, RecieveSame_c)
            || Match(info.d, ws_d, RecieveSame_d) || Match(info.e, ws_e, RecieveSame_e) || Match(info.f, ws_f, RecieveSame_f))
            return;
        Match(info.g, ws_g, RecieveSame_g);
    }

    // true when the walk stops here: a match in the first-match flow
    bool Match(string? value, SharedString compare, StateEvent raise)
    {
        if (!SameText(value, compare.Value)) return false;
        Raise(raise);
        return abcdefgFlow;
    }
}
