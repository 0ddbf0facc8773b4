using NorvexVR.Engine;

/// <summary>Shows or hides the system menu; waits while the global state is absent.</summary>
public class SetVRSystemMemuEnable : PostingAction
{
    public SharedBool enabled = new();

    public override void OnEnter()
    {
        if (GlobalState is null) return;
        Send(VrDispMessageType.SystemMenuEnable, enabled.Value);
        Finish();
    }
}
