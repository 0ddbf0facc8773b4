using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_LOAD_SCENE"/> (id 19).</summary>
public class ALoadSceneMsgHandler() : RoomMessageHandler<A_LOAD_SCENE>(static m => MessageDataManager.roomData.OnLoadSceneMsgReturn(m));
