using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// What the own frames and their sender read of the input front, the laser pen, the teleporter, the view
/// controller, the rigs and the scripts. Each of those subsystems supplies its part when it lands.
/// </summary>
public interface IOwnAvatarSources
{
    /// <summary>The own avatar body the frames describe (the rig root unless the view says otherwise).</summary>
    Transform? AvatarBody { get; }

    /// <summary>Headset state of the input front: 2 worn, 1 taken off.</summary>
    int ismounted { get; }

    int nowpose { get; }

    int lpose { get; }

    int rpose { get; }

    /// <summary>The teleporter lets the tracked head height through; false sends the static height.</summary>
    bool TelCtlEnabled { get; }

    /// <summary>Width of the pen stroke being sent; 0 when not drawing.</summary>
    int SendLaserWidth { get; }

    /// <summary>The laser ends on a system-menu control.</summary>
    bool isLaserOnSystemMenu { get; }

    /// <summary>Adds the own pen point; called on every send tick.</summary>
    void DrawselfLine();

    /// <summary>What the scripts return for "user_identity".</summary>
    int UserIdentity();

    /// <summary>The character controller that moves the desktop and phone rig, if any.</summary>
    CharacterController? DesktopRigController { get; }

    bool RotateJoystickDragging { get; }

    bool MoveJoystickDragging { get; }

    /// <summary>The view is third person.</summary>
    bool IsThirdPersionMode { get; }

    /// <summary>The character controller of the active avatar body after a view change, if any.</summary>
    CharacterController? ViewBodyController { get; }

    void AddViewModeChangeHandle(Action<int> handler);

    void RemoveViewModeChangeHandle(Action<int> handler);

    /// <summary>Shows a line on the info line.</summary>
    void InfoLog(string text, InfoColor color, float seconds);
}
