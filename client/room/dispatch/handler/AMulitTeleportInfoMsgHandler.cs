using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_MULTITELEPORT_INFO"/> (id 18).</summary>
public class AMulitTeleportInfoMsgHandler() : RoomMessageHandler<A_MULTITELEPORT_INFO>(static m => MessageDataManager.roomData.OnMultiTeleportInfoMsgReturn(m));
