using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_AVATAR_DISCONNECT"/> (id 42).</summary>
public class SAvatarDisconnectMsgHandler() : RoomMessageHandler<S_AVATAR_DISCONNECT>(static m => MessageDataManager.roomData.OnAvatarDisconnectMsgReturn(m));
