using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_AUTH_FAILD"/> (id 41).</summary>
public class SAuthFaildMsgHandler() : RoomMessageHandler<S_AUTH_FAILD>(static m => MessageDataManager.roomData.OnAuthFaildMsgReturn(m));
