using NorvexVR.Client.Room;

namespace NorvexVR.Client.Avatars;

/// <summary>The own avatar's frame builder and its sources, shared by the frame sender and the room.</summary>
public static class OwnAvatar
{
    public static IOwnAvatarSources Sources { get; set; } = new OwnAvatarSources();

    public static SelfAvatarFrameData FrameData { get; set; } = new();

    /// <summary>
    /// Has the room take the own full frame and body from <see cref="FrameData"/>, while the room's avatar
    /// registry is still the plain one (an avatar manager installed as registry answers for itself).
    /// </summary>
    public static void InstallRoomFrames()
    {
        if (RoomServices.Avatars is not RoomAvatars avatars)
            return;
        avatars.GetCurrentAvatarFrameFun = static () => FrameData.GetCurrentAvatarFrame();
        avatars.GetCurrentAvatarBodyFun = static () => FrameData.GetCurrentAvatarBody();
    }
}
