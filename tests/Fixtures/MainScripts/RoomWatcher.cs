using NorvexVR.Engine;
using QuenbySDK;

namespace HotFix_Project;

/// <summary>
/// A system script that follows the room through the facade: connection, a member's arrival and removal,
/// and the member's poses as its avatar driver receives them.
/// </summary>
public sealed class RoomWatcher
{
    public readonly List<string> Seen = [];
    public readonly List<Vector3> Poses = [];
    readonly string watched;

    public RoomWatcher(string watched)
    {
        this.watched = watched;
        var sdk = VEVuzezo.Instance;
        sdk.OnEventRoomConnected += _ => Seen.Add("connected");
        sdk.OnEventRoomInitAvatar += f => { if (f?.id == watched) Seen.Add("join " + f.id); };
        sdk.OnEventDestroyAvatar += id => Seen.Add("leave " + id);
    }

    /// <summary>Called every frame: notes the watched member's pose when it changed.</summary>
    public void Poll()
    {
        if (!Seen.Contains("join " + watched) || Seen.Contains("leave " + watched)) return;
        var manager = AvatarManager.instance;
        var frame = EngineObject.IsAlive(manager) ? manager!.GetAvatarDriver(watched)?.avatarData.curWsAvatarFrame : null;
        if (frame is not null && (Poses.Count == 0 || Poses[^1] != frame.wp)) Poses.Add(frame.wp);
    }
}
