using NorvexVR.Engine;

/// <summary>Posts <see cref="OrderString"/> as an order.</summary>
public class SendCommitOrder : PostingAction
{
    public SharedString OrderString = new();

    public override void OnEnter()
    {
        Send(VrDispMessageType.CommitOrder, OrderString.Value);
        Finish();
    }
}
