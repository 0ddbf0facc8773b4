using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Builds the own view on a phone or desktop: the view controller with its move stick, turn stick and jump
/// button, the desktop mapping, and the link that makes the own frames follow the view's body.
/// </summary>
public static class OwnViewSetup
{
    public const string ObjectName = "ThirdPersionController";

    /// <summary>
    /// Creates the view object (kept across scene loads) once; later calls return the existing controller.
    /// The rig in the global state is captured when the controller starts.
    /// </summary>
    public static ThirdPersionController Install(bool desktopControls = true)
    {
        if (ThirdPersionController.Instance is { } live && EngineObject.IsAlive(live))
            return live;
        var so = new SceneObject(ObjectName);
        so.SetActive(false);
        EngineObject.KeepAcrossSceneLoads(so);
        TouchJoystick move = so.AddComponent<TouchJoystick>();
        TouchJoystick rotate = new SceneObject("RotateJoystick").AddComponent<TouchJoystick>();
        rotate.transform.SetParent(so.transform, false);
        rotate.axisX = new TouchJoystickAxis { kind = JoystickAxisKind.Rotate, direction = Vector3.up, speed = 120f };
        rotate.axisY = new TouchJoystickAxis { kind = JoystickAxisKind.Rotate, direction = Vector3.right, speed = 120f };
        TouchJumpButton jump = so.AddComponent<TouchJumpButton>();
        ThirdPersionController view = so.AddComponent<ThirdPersionController>();
        view.movejoystick = move;
        view.rotatejoystick = rotate;
        view.jumpbutton = jump;
        jump.gravity = view.gravityMagnitude;
        view.modelTransparentMat = new Material(Shader.Find(Shader.Transparent)) { color = new Color(0.8f, 0.8f, 0.85f, 0.35f) };
        if (desktopControls)
        {
            DesktopViewControls keys = so.AddComponent<DesktopViewControls>();
            keys.move = move;
            keys.rotate = rotate;
            keys.jump = jump;
        }
        ThirdPersionController.ViewChanged -= FollowView;
        ThirdPersionController.ViewChanged += FollowView;
        so.SetActive(true);
        return view;
    }

    /// <summary>Walking goes the way the camera looks: the move stick reads its axes in the view camera's frame.</summary>
    internal static void FollowView(PersionViewModeState mode)
    {
        ThirdPersionController? view = ThirdPersionController.Instance;
        if (view is null || !EngineObject.IsAlive(view))
            return;
        bool third = view.IsThirdPersionMode();
        Transform? eyes = third ? view.GetThirdPersonCameraController()?.transform : mStaticThings.I?.Maincamera;
        if (view.movejoystick is { } move && EngineObject.IsAlive(move))
        {
            move.axisX.relativeTo = eyes;
            move.axisY.relativeTo = eyes;
        }
        if (OwnAvatar.Sources is OwnAvatarSources sources)
        {
            sources.Body = third ? view.GetAvatarBody(false) : null;
            sources.ThirdPerson = third;
            sources.BodyController = view.GetAvatarBody(true)?.sceneObject.GetComponent<CharacterController>();
            sources.RaiseViewModeChange((int)mode);
        }
    }
}
