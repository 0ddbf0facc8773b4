using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_CAMERASCREEN_INFO"/> (id 26).</summary>
public class ACameraScreenInfoMsgHandler() : RoomMessageHandler<A_CAMERASCREEN_INFO>(static m => MessageDataManager.roomData.OnCameraScreenInfoMsgReturn(m));
