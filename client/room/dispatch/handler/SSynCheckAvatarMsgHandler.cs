using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_SYN_CHECKAVATAR"/> (id 39).</summary>
public class SSynCheckAvatarMsgHandler() : RoomMessageHandler<S_SYN_CHECKAVATAR>(static m => MessageDataManager.roomData.OnCheckAvatarMsgReturn(m));
