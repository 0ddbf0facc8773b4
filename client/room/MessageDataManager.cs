/// <summary>Holder of the one room-state application.</summary>
public static class MessageDataManager
{
    public static Msg_RoomData roomData = new();

    /// <summary>Replaces <see cref="roomData"/> with a new instance.</summary>
    public static void Dispose() => roomData = new Msg_RoomData();
}
