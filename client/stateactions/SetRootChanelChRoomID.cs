using NorvexVR.Engine;

/// <summary>Connects to a new channel: room and voice room ids.</summary>
public class SetRootChanelChRoomID : PostingAction
{
    public SharedString RootRoomID = new();
    public SharedString RootVoiceID = new();

    public override void OnEnter()
    {
        Send(VrDispMessageType.ConnectToNewChanel, new VRRootChanelRoom { roomid = RootRoomID.Value, voiceid = RootVoiceID.Value });
        Finish();
    }
}
