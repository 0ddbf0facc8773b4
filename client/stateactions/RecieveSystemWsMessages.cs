/*
 * Between OnEnter and OnExit, each change record is checked, the target machine is looked up, the
 * texts are written and the event is sent, in that order. The lookup is repeated for every record,
 * so no machine is held between messages.
 */
using NorvexVR.Engine;

/// <summary>Routes every room change record to another object's machine: its nine texts into the variables named by the name fields, then the event.</summary>
public class RecieveSystemWsMessages : MachineRouterAction
{
    public SharedString id_name = new(), name_name = new(), kind_name = new(), changenum_name = new(),
        a_name = new(), b_name = new(), c_name = new(), d_name = new(), e_name = new();

    public override void OnEnter() => AddListener(WsMessageType.RecieveChangeObj.ToString(), RecieveChangeObj);

    public override void OnExit() => RemoveListener(WsMessageType.RecieveChangeObj.ToString(), RecieveChangeObj);

    void RecieveChangeObj(IMessage rMessage)
    {
        if (rMessage.Data is not WsChangeInfo info)
        {
            IgnoreData(rMessage, "a WsChangeInfo");
            return;
        }
        // Without a target machine the record is dropped here: no text is written and no event
        // sent.
        if (TargetMachine() is not { } machine) return;
        SetTargetText(machine, id_name, info.id);
        SetTargetText(machine, name_name, info.name);
        SetTargetText(machine, kind_name, info.kind);
        SetTargetText(machine, changenum_name, info.changenum);
        SetTargetText(machine, a_name, info.a);
        SetTargetText(machine, b_name, info.b);
        SetTargetText(machine, c_name, info.c);
        SetTargetText(machine, d_name, info.d);
        SetTargetText(machine, e_name, info.e);
        // Sent last, so the target machine has been given all nine texts before it reacts.
        SendTargetEvent(machine);
    }
}
