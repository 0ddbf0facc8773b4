using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_BIGSCREEN_INFO"/> (id 25).</summary>
public class ABigSceneInfoMsgHandler() : RoomMessageHandler<A_BIGSCREEN_INFO>(static m => MessageDataManager.roomData.OnBigSceneInfoMsgReturn(m));
