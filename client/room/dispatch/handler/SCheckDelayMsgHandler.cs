using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_CHECK_DELAY"/> (id 29).</summary>
public class SCheckDelayMsgHandler() : RoomMessageHandler<S_CHECK_DELAY>(static m => MessageDataManager.roomData.OnCheckDelayMsgReturn(m));
