using NorvexVR.Engine;
namespace QuenbySDK;

public partial class QBAvatar
{
    /// <summary>Stores <paramref name="modelid"/> as the own model id, then asks for the own avatar change.</summary>
    public static void ChangeSelfAvatarModel(string? modelid, float delay)
    {
        if (mStaticThings.I is { } state) state.aid = modelid;
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeAvatar), null, null, delay);
    }

    /// <summary>The model of the avatar <paramref name="avatarid"/>'s body, or null when it has none.</summary>
    public static Transform? GetAvatarModel(string? avatarid) => AvatarBodyMgr.Instance?.GetAvatarModel(avatarid);

    /// <summary>The last compact frame of the avatar <paramref name="avatarid"/> in the scene, or null (logged).</summary>
    public static WsAvatarFrameJian? GetAvatarCurrentFrameData(string? avatarid)
    {
        if (avatarid is not null && mStaticThings.DynClientAvatarsDic.TryGetValue(avatarid, out var frame)) return frame;
        Debug.Log("GetAvatarCurrentFrameData error not found avatar in scene avatarid: " + avatarid);
        return null;
    }
}
