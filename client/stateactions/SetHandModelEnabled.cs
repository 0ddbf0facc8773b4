using NorvexVR.Engine;

/// <summary>Shows or hides the hand models named by <see cref="tp"/>.</summary>
public class SetHandModelEnabled : PostingAction
{
    public HandModelType tp;
    public SharedBool enabled = new();

    public override void OnEnter()
    {
        Send(tp, enabled.Value);
        Finish();
    }
}
