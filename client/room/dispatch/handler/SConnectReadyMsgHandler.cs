using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_CONNECT_READY"/> (id 23).</summary>
public class SConnectReadyMsgHandler() : RoomMessageHandler<S_CONNECT_READY>(static m => MessageDataManager.roomData.OnConnectReadyMsgReturn(m));
