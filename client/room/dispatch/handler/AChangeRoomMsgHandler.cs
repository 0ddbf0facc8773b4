using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_CHANGE_ROOM"/> (id 35).</summary>
public class AChangeRoomMsgHandler() : RoomMessageHandler<A_CHANGE_ROOM>(static m => MessageDataManager.roomData.OnChangeRoomMsgReturn(m));
