using NorvexVR.Engine;

/// <summary>Joins the extra voice room <see cref="ExRoomID"/>.</summary>
public class SetVoiceExRoomID : PostingAction
{
    public SharedString ExRoomID = new();

    public override void OnEnter()
    {
        Send(VoiceDispMessageType.ConnectVoiceExRoom, ExRoomID.Value);
        Finish();
    }
}
