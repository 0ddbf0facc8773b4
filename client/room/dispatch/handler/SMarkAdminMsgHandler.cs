using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_MARK_ADMIN"/> (id 13).</summary>
public class SMarkAdminMsgHandler() : RoomMessageHandler<S_MARK_ADMIN>(static m => MessageDataManager.roomData.OnMarkAdminMsgReturn(m));
