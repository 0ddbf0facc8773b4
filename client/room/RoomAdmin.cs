using NorvexVR.Engine;

namespace NorvexVR.Client.Room;

/// <summary>Who may give room-wide commands: the member the room reports as admin.</summary>
public static class RoomAdmin
{
    /// <summary>True when <paramref name="avatarId"/> is the own avatar while it is admin, or a member whose frame is marked admin.</summary>
    public static bool IsAdmin(string? avatarId)
    {
        if (string.IsNullOrEmpty(avatarId))
            return false;
        mStaticThings? things = mStaticThings.I;
        if (things != null && things.isAdmin && avatarId == things.mAvatarID)
            return true;
        return mStaticThings.AllStaticAvatarsDic.TryGetValue(avatarId, out WsAvatarFrame? frame) && frame.a;
    }

    internal static void LogRefused(string command, string? sender) =>
        Debug.LogWarning("Room command " + command + " ignored: sender " + sender + " is not the room's admin");
}
