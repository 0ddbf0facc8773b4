using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_MOVING_OBJ"/> (id 20).</summary>
public class AMovingObjMsgHandler() : RoomMessageHandler<A_MOVING_OBJ>(static m => MessageDataManager.roomData.OnMovingObjMsgReturn(m));
