using FrameWork;
using Google.Protobuf;

namespace NorvexVR.Client.Room;

/// <summary>
/// Where the room sender hands each built message: GUI id 806 (<c>SendMsg</c>) of the GUI message table, whose
/// handler is the room socket. The table's message pool takes its own lock, so the delay probe may send from its
/// thread. Tests replace <see cref="Target"/> to record what is sent.
/// </summary>
internal static class RoomSendCalls
{
    static readonly Action<IMessage> toSocket = static m => OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendMsg, m);

    public static Action<IMessage>? Target = toSocket;

    /// <summary>Back to the GUI table.</summary>
    public static void Reset() => Target = toSocket;

    public static void Send(IMessage message) => Target?.Invoke(message);
}
