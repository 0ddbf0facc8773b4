using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_SYN_AVATARLIST"/> (id 40).</summary>
public class SSynAvatarListMsgHandler() : RoomMessageHandler<S_SYN_AVATARLIST>(static m => MessageDataManager.roomData.OnSynAvatarListMsgReturn(m));
