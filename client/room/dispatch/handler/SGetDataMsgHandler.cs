using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_GET_DATA"/> (id 34).</summary>
public class SGetDataMsgHandler() : RoomMessageHandler<S_GET_DATA>(static m => MessageDataManager.roomData.OnGetDataMsgReturn(m));
