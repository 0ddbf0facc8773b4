using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_PLACEMARK_LIST"/> (id 17).</summary>
public class APlaceMarkListMsgHandler() : RoomMessageHandler<A_PLACEMARK_LIST>(static m => MessageDataManager.roomData.OnPlaceMarkListMsgReturn(m));
