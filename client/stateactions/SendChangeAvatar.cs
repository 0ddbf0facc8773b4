/// <summary>Asks the system to open the avatar choice.</summary>
public class SendChangeAvatar : PostingAction
{
    public override void OnEnter()
    {
        SendBare(WsMessageType.SendChangeAvatar);
        Finish();
    }
}
