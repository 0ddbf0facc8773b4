using NorvexVR.Engine;

/// <summary>
/// Copies every room change record (nine texts) into variables, raises <see cref="Recieve"/>, then the event
/// of each of id, name, kind and change number that equals its comparison value. With <see cref="ByPass"/>
/// it raises every event on entering and finishes, listening on until the state is left.
/// </summary>
public class RecieveWsMessages : MessageListenerAction
{
    public SharedBool ByPass = new();
    public StateEvent Recieve = new();
    public SharedString wsID = new(), wsName = new(), wsKind = new(), wsChangenum = new();
    public StateEvent RecieveSameID = new(), RecieveSameName = new(), RecieveSameKind = new(), RecieveSameChangeNum = new();
    public SharedString id = new(), name = new(), kind = new(), changenum = new(), a = new(), b = new(), c = new(), d = new(), e = new();

    public override void OnEnter()
    {
        AddListener(WsMessageType.RecieveChangeObj.ToString(), RecieveChangeObj);
        if (!ByPass.Value) return;
        Raise(Recieve);
        Raise(RecieveSameID);
        Raise(RecieveSameName);
        Raise(RecieveSameKind);
        Raise(RecieveSameChangeNum);
        Finish();
    }

    public override void OnExit() => RemoveListener(WsMessageType.RecieveChangeObj.ToString(), RecieveChangeObj);

    void RecieveChangeObj(IMessage rMessage)
    {
        if (rMessage.Data is not WsChangeInfo info)
        {
            IgnoreData(rMessage, "a WsChangeInfo");
            return;
        }
        id.Value = info.id;
        name.Value = info.name;
        kind.Value = info.kind;
        changenum.Value = info.changenum;
        a.Value = info.a;
        b.Value = info.b;
        c.Value = info.c;
        d.Value = info.d;
        e.Value = info.e;
        Raise(Recieve);
        if (SameText(info.id, wsID.Value)) Raise(RecieveSameID);
        if (SameText(info.name, wsName.Value)) Raise(RecieveSameName);
        if (SameText(info.kind, wsKind.Value)) Raise(RecieveSameKind);
        if (SameText(info.changenum, wsChangenum.Value)) Raise(RecieveSameChangeNum);
    }
}
