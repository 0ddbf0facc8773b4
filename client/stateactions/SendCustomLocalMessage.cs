using NorvexVR.Engine;

/// <summary>Posts <see cref="CustomMessage"/> as a local message of this device.</summary>
public class SendCustomLocalMessage : PostingAction
{
    public SharedString CustomMessage = new();

    public override void OnEnter()
    {
        Send(VrDispMessageType.CustomLocalMessage, CustomMessage.Value);
        Finish();
    }
}
