using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The sources in their plainest working form: the rig root as body, a worn headset, tracked height, no pen,
/// no joysticks, first person; settable so that a subsystem (or a test) can feed one value before it lands.
/// </summary>
public class OwnAvatarSources : IOwnAvatarSources
{
    public Transform? Body;
    public int Mounted = 2;
    public int NowPose;
    public int LPose;
    public int RPose;
    public bool TeleportEnabled = true;
    public int LaserWidth;
    public bool LaserOnSystemMenu;
    public CharacterController? RigController;
    public bool RotateDragging;
    public bool MoveDragging;
    public bool ThirdPerson;
    public CharacterController? BodyController;
    public Action? DrawLine;
    readonly List<Action<int>> viewHandlers = [];

    public virtual Transform? AvatarBody => Body ?? mStaticThings.I?.MainVRROOT;
    public virtual int ismounted => Mounted;
    public virtual int nowpose => NowPose;
    public virtual int lpose => LPose;
    public virtual int rpose => RPose;
    public virtual bool TelCtlEnabled => TeleportEnabled;
    public virtual int SendLaserWidth => LaserWidth;
    public virtual bool isLaserOnSystemMenu => LaserOnSystemMenu;
    public virtual void DrawselfLine() => DrawLine?.Invoke();

    /// <summary>The scripts' integer for "user_identity"; 0 without scripts or when they hold no integer.</summary>
    public virtual int UserIdentity()
    {
        HotfixMessagePipe? pipe = HotfixMessagePipe.Instance;
        // Without scripts the pipe would log a missing key on every full frame.
        if (pipe is null || pipe.GetDataFun is null)
            return 0;
        return pipe.GetData("user_identity") switch
        {
            int i => i,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) => v,
            _ => 0,
        };
    }

    public virtual CharacterController? DesktopRigController => RigController;
    public virtual bool RotateJoystickDragging => RotateDragging;
    public virtual bool MoveJoystickDragging => MoveDragging;
    public virtual bool IsThirdPersionMode => ThirdPerson;
    public virtual CharacterController? ViewBodyController => BodyController;

    public virtual void AddViewModeChangeHandle(Action<int> handler) => viewHandlers.Add(handler);

    public virtual void RemoveViewModeChangeHandle(Action<int> handler) => viewHandlers.Remove(handler);

    /// <summary>Tells the registered handlers of a view-mode change.</summary>
    public void RaiseViewModeChange(int mode)
    {
        foreach (Action<int> handler in viewHandlers.ToArray())
            handler(mode);
    }

    public virtual void InfoLog(string text, InfoColor color, float seconds) => RoomServices.Neighbours.InfoLog(text, color, seconds);
}
