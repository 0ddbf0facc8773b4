using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_MEDIA_INFO"/> (id 24).</summary>
public class AMediaInfoMsgHandler() : RoomMessageHandler<A_MEDIA_INFO>(static m => MessageDataManager.roomData.OnMediaInfoMsgReturn(m));
