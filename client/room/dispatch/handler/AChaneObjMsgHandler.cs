using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_CHANGE_OBJ"/> (id 15).</summary>
public class AChaneObjMsgHandler() : RoomMessageHandler<A_CHANGE_OBJ>(static m => MessageDataManager.roomData.OnChangeObjMsgReturn(m));
