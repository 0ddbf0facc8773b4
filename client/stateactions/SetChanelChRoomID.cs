using NorvexVR.Engine;

/// <summary>Switches to the channel room <see cref="ChRoomID"/>; finishes also without the global state.</summary>
public class SetChanelChRoomID : PostingAction
{
    public SharedString ChRoomID = new();
    public SharedBool ForceSetRoom = new();

    public override void OnEnter()
    {
        if (GlobalState is { } g)
            SendFrom(WsMessageType.SendChangeRoom, ForceSetRoom.Value, new VRChanelRoom { aid = g.mAvatarID, roomid = ChRoomID.Value, wsid = g.mWsID });
        Finish();
    }
}
