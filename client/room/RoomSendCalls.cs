using Google.Protobuf;

namespace NorvexVR.Client.Room;

/// <summary>
/// Where the room sender hands each built message: GUI id 806 (<c>SendMsg</c> of the room socket ids) of the
/// GUI message table. Until the sender is wired to that table nothing handles 806, which is what the table
/// itself does for an id without a handler; tests and the wiring set <see cref="Target"/>. The delay probe sends
/// from its own thread, so the wiring must not hand one pooled message record to two threads at once.
/// </summary>
internal static class RoomSendCalls
{
    public static Action<IMessage>? Target;

    public static void Send(IMessage message) => Target?.Invoke(message);
}
