using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_CHANGE_AVATAR"/> (id 43).</summary>
public class SChangeAvatarMsgHandler() : RoomMessageHandler<S_CHANGE_AVATAR>(static m => MessageDataManager.roomData.OnAvatarChangeMsgReturn(m));
