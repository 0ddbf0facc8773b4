using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The own view as the drivers read it: the view controller's mode, gravity, body and camera while one lives,
/// else first person with gravity down and the rig as the own body.
/// </summary>
public sealed class OwnAvatarView : IAvatarView
{
    static ThirdPersionController? Live => ThirdPersionController.Instance is { } c && EngineObject.IsAlive(c) ? c : null;

    public PersionViewModeState curModeState => Live?.curModeState ?? PersionViewModeState.FirstPersion;

    public FlipDir CurFlipDir => ThirdPersionController.CurFlipDir;

    public Transform? GetAvatarBody() => Live is { } c ? c.GetAvatarBody(false) : OwnAvatar.Sources.AvatarBody;

    public Transform? CameraRoot => Live?.GetCameraRoot();

    public Transform? MainCamera => Live?.GetMainCamera();

    public void UpdateAvatar() => Live?.UpdateAvatar();
}
