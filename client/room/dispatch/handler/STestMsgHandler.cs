using Com.Message;
using NorvexVR.Engine;

namespace NetSocket.Handler;

/// <summary>Receives <see cref="S_TEST_MSG"/> (id 11).</summary>
public class STestMsgHandler() : RoomMessageHandler<S_TEST_MSG>(static m => Debug.LogError("action " + m.Key + m.Value));
