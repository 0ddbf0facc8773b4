/// <summary>Leaves the voice room.</summary>
public class SetVoiceRoomExit : PostingAction
{
    public override void OnEnter()
    {
        SendBare("ExitVoiceRoom");
        Finish();
    }
}
