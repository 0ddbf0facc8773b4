/// <summary>Leaves the voice room.</summary>
public class SetVoiceRoomExit : PostingAction
{
    public override void OnEnter()
    {
        SendBare(VoiceDispMessageType.ExitVoiceRoom);
        Finish();
    }
}
