/// <summary>Class-wide holder of the shared avatar, asset-loading and room-link records.</summary>
public static class GameDataManager
{
    public static VR_AvatarData avatarData = new();
    public static VRLoadAssetsData LoadAssetsData = new();
    public static SocketIOData socketIOData = new();

    /// <summary>Replaces the three records by new ones.</summary>
    public static void Dispose()
    {
        avatarData = new VR_AvatarData();
        LoadAssetsData = new VRLoadAssetsData();
        socketIOData = new SocketIOData();
    }
}
