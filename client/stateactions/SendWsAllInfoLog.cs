using NorvexVR.Engine;

/// <summary>
/// Shows an info line on this device or, with <see cref="SendToOther"/>, for every member. Disabled it finishes
/// without posting; without the global state it waits.
/// </summary>
public class SendWsAllInfoLog : PostingAction
{
    public SharedBool mEnabled = new();
    public SharedBool SendToOther = new();
    public SharedString Info = new();
    public InfoColor infocolor;
    public SharedFloat lasttime = new();

    public override void OnEnter()
    {
        if (!mEnabled.Value)
        {
            Finish();
            return;
        }
        if (GlobalState is not { } g) return;
        var line = new WsChangeInfo { id = g.mAvatarID, name = "InfoLog", a = Info.Value, b = infocolor.ToString(), c = Number(lasttime.Value) };
        Send(SendToOther.Value ? VrDispMessageType.SendAllInfolog : VrDispMessageType.SendInfolog, line);
        Finish();
    }
}
