using NorvexVR.Engine;

/// <summary>Routes every custom change record to another object's machine: its seven texts into the variables named by the name fields, then the event.</summary>
public class WsMessageRouter : MachineRouterAction
{
    public SharedString a_name = new(), b_name = new(), c_name = new(), d_name = new(), e_name = new(), f_name = new(), g_name = new();

    public override void OnEnter() => AddListener(WsMessageType.RecieveCChangeObj.ToString(), RecieveCChangeObj);

    public override void OnExit() => RemoveListener(WsMessageType.RecieveCChangeObj.ToString(), RecieveCChangeObj);

    void RecieveCChangeObj(IMessage rMessage)
    {
        if (rMessage.Data is not WsCChangeInfo info)
        {
            IgnoreData(rMessage, "a WsCChangeInfo");
            return;
        }
        if (TargetMachine() is not { } machine) return;
        SetTargetText(machine, a_name, info.a);
        SetTargetText(machine, b_name, info.b);
        SetTargetText(machine, c_name, info.c);
        SetTargetText(machine, d_name, info.d);
        SetTargetText(machine, e_name, info.e);
        SetTargetText(machine, f_name, info.f);
        SetTargetText(machine, g_name, info.g);
        SendTargetEvent(machine);
    }
}
