using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>The view until the view controller lands: first person, gravity down, the rig as own body.</summary>
public class DefaultAvatarView : IAvatarView
{
    public PersionViewModeState Mode = PersionViewModeState.FirstPersion;
    public FlipDir Gravity = FlipDir.Down;
    public Transform? Body;

    public PersionViewModeState curModeState => Mode;

    public FlipDir CurFlipDir => Gravity;

    public Transform? GetAvatarBody() => Body ?? OwnAvatar.Sources.AvatarBody;

    public Transform? CameraRoot => null;

    public Transform? MainCamera => null;

    public void UpdateAvatar() { }
}
