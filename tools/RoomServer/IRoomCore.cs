namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The room logic behind the server's websockets: told of every connection, every client frame and every
/// departure, and ticked periodically. Calls may come from many threads at once.
/// </summary>
public interface IRoomCore
{
    void Join(RoomConnection connection);

    /// <summary>One client frame's payload, already unscrambled; valid only during the call.</summary>
    void Receive(RoomConnection connection, int messageId, ReadOnlySpan<byte> payload);

    void Leave(RoomConnection connection);

    /// <summary>Sends what the rooms send periodically (the members' poses, the member list).</summary>
    void Tick(bool memberList);

    /// <summary>The members' poses, and the member list to the sockets of slice <paramref name="listSlice"/> of <paramref name="listSlices"/> (none for -1).</summary>
    void Tick(int listSlice, int listSlices) => Tick(listSlice == 0);
}
