using NorvexVR.Engine;

/// <summary>The left hand, moved by <c>hlp</c> and <c>hlr</c>.</summary>
public class AvatarBodyLeftHand : AvatarBodyHand
{
    protected override (Vector3 Position, Quaternion Rotation) HandPose(PoseFrameJian pose) => (pose.hlp, pose.hlr);
}
