using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_VOICE_FRAME"/> (id 37).</summary>
public class AVoiceFrameMsgHandler() : RoomMessageHandler<A_VOICE_FRAME>(static m => MessageDataManager.roomData.OnVoiceFrameMsgReturn(m));
