using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_CCHANGE_OBJ"/> (id 16).</summary>
public class ACChaneObjMsgHandler() : RoomMessageHandler<A_CCHANGE_OBJ>(static m => MessageDataManager.roomData.OnCChangeObjMsgReturn(m));
