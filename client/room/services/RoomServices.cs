namespace NorvexVR.Client.Room;

/// <summary>The services of other subsystems that the room calls; each subsystem installs its own when it lands.</summary>
public static class RoomServices
{
    public static IRoomAvatars Avatars { get; set; } = new RoomAvatars();

    public static IRoomNeighbours Neighbours { get; set; } = new RoomNeighbours();
}
