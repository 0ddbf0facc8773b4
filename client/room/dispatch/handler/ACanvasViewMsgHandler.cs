using Com.Message;
using NorvexVR.Client.Room;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="A_CANVAS_VIEW"/> (id 36).</summary>
public class ACanvasViewMsgHandler() : RoomMessageHandler<A_CANVAS_VIEW>(static m => MessageDataManager.roomData.OnCanvasViewMsgReturn(m));
