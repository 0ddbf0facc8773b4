using NorvexVR.Engine;

/// <summary>The right hand, moved by <c>hrp</c> and <c>hrr</c>.</summary>
public class AvatarBodyRightHand : AvatarBodyHand
{
    protected override (Vector3 Position, Quaternion Rotation) HandPose(PoseFrameJian pose) => (pose.hrp, pose.hrr);
}
