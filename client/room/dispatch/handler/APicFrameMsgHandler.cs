using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_VR_PIC"/> (id 38).</summary>
public class APicFrameMsgHandler() : RoomMessageHandler<A_VR_PIC>(static m => MessageDataManager.roomData.OnPicFrameMsgReturn(m));
