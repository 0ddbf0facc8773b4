using NorvexVR.Engine;

namespace NorvexVR.Client.Room;

/// <summary>
/// The avatar registry as far as the room needs it, until the avatar subsystem supplies its own: keeps no
/// drivers, so every member is "not alive" and each new member is announced with <c>InitWsAvatar</c>.
/// </summary>
public class RoomAvatars : IRoomAvatars
{
    /// <summary>Replaces the frame source (the avatar sender sets it).</summary>
    public Func<WsAvatarFrame>? GetCurrentAvatarFrameFun;

    public Func<WsAvatarBody?>? GetCurrentAvatarBodyFun;

    public readonly Dictionary<string, Dictionary<string, string>> PartData = new();

    public virtual WsAvatarFrame GetCurrentAvatarFrame()
    {
        if (GetCurrentAvatarFrameFun != null)
            return GetCurrentAvatarFrameFun();
        mStaticThings? things = mStaticThings.I;
        return new WsAvatarFrame
        {
            id = things?.mAvatarID,
            aid = things?.aid,
            name = things?.mNickName,
            sex = things?.msex ?? 0,
            wsid = things?.mWsID,
            scene = things?.mScene,
            a = things?.isAdmin ?? false,
            ae = things?.SendAvatar ?? false,
            cl = things?.nowpencolor,
            wr = Quaternion.identity,
            ws = Vector3.one,
        };
    }

    public virtual WsAvatarBody? GetCurrentAvatarBody() => GetCurrentAvatarBodyFun?.Invoke();

    public virtual void RecieveWsAvatar(WsAvatarFrameJian frame)
    {
    }

    public virtual bool IsAvatarAlive(string? id) => false;

    public virtual void SetAvatarStopDestroy(WsAvatarFrame frame)
    {
    }

    public virtual void AddAvatarPartData(string? id, Dictionary<string, string>? parts)
    {
        if (id != null && parts != null)
            PartData[id] = parts;
    }

    public virtual bool SaveDriverBodyPartData(string? id, Dictionary<string, string>? parts) => false;

    public virtual void ClearAvatars()
    {
    }

    public virtual void LoadSelfAvatarModel() =>
        MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), true, GetCurrentAvatarFrame());

    public virtual void UpdateAvatar()
    {
    }
}
