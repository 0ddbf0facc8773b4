using FrameWork;
using NorvexVR.Engine;
using QuenbySDK.Enume;

namespace QuenbySDK;

public partial class QBActorAction
{
    /// <summary>The view request code: tens digit 1 for third person, units digit 1 for an animated switch; 0 for an unknown mode.</summary>
    internal static int ViewModeCode(CameraViewMode mode, bool switchanimation) => mode switch
    {
        CameraViewMode.ThirdPerson => switchanimation ? 11 : 10,
        CameraViewMode.FirstPerson => switchanimation ? 1 : 0,
        _ => 0,
    };

    // The view state the third-person controller reports: an integer or an enumeration over one.
    static int ViewState(object? data) => data is Enum e ? Convert.ToInt32(e) : (int)data!;

    /// <summary>Sends the own compact frame to the room at once, then applies a fresh one to the own avatar.</summary>
    public static void SycnSelfAvatarDataImmediately()
    {
        if (Manager() is not { } manager) return;
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendWsAvatar, manager.GetCurrentAvatarFrameJian!());
        manager.RecieveWsAvatar(manager.GetCurrentAvatarFrameJian!());
    }

    /// <summary>Applies the own current compact frame to the own avatar; nothing is sent.</summary>
    public static void RefreshSelfAvatarDataImmediately()
    {
        if (Manager() is not { } manager) return;
        manager.RecieveWsAvatar(manager.GetCurrentAvatarFrameJian!());
    }

    static AvatarManager? Manager()
    {
        var manager = GameManager.Instance?.avatarManager ?? AvatarManager.Instance;
        if (manager?.GetCurrentAvatarFrameJian is null)
        {
            Debug.LogWarning("QBActorAction: no avatar manager with a current frame");
            return null;
        }
        return manager;
    }
}
