using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_PROGRESS_INFO"/> (id 27).</summary>
public class AProgressInfoMsgHandler() : RoomMessageHandler<A_PROGRESS_INFO>(static m => MessageDataManager.roomData.OnProgressInfoMsgReturn(m));
