using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The sources in their plainest working form: the rig root as body, the input front's headset state and poses
/// (a worn headset without one), the laser's system-menu flag, tracked height, no pen, no joysticks, first
/// person; settable so that a subsystem (or a test) can feed one value before it lands.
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
    // The input front, once it exists, is the source of the headset and pose values.
    static CommonVREventController? Front => CommonVREventController.I is { } f && EngineObject.IsAlive(f) ? f : null;

    public virtual int ismounted => Front?.ismounted ?? Mounted;
    public virtual int nowpose => Front?.nowpose ?? NowPose;
    public virtual int lpose => Front?.lpose ?? LPose;
    public virtual int rpose => Front?.rpose ?? RPose;
    public virtual bool TelCtlEnabled => TeleportEnabled;
    public virtual int SendLaserWidth => LaserWidth;
    public virtual bool isLaserOnSystemMenu => GameManager.instance?.selector is { } laser && EngineObject.IsAlive(laser)
        ? laser.penFlags.isLaserOnSystemMenu
        : LaserOnSystemMenu;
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
