using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_NEW_AVATAR"/> (id 21).</summary>
public class ANewAvatarMsgHandler() : RoomMessageHandler<A_NEW_AVATAR>(static m => MessageDataManager.roomData.OnNewAvatarMsgReturn(m));
