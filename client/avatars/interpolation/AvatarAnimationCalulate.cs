/*
 * Derives animation states by comparing a member's incoming frame with the current pose of its
 * driver's transform. Both calculations first check the action code in frame.lp and return 0 when
 * it does not apply, then pick a direction from an angle and the sign of a cross product. They
 * keep no state, so the result depends on being called before the transform has caught up with the
 * frame.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>Rules for scripts that turn two successive poses of a member into walk and turn states.</summary>
public static class AvatarAnimationCalulate
{
    public const float maxTurnAngle = 3f;
    public const float minAngle = 40f;
    public const float maxAngle = 140f;

    const float StillOffset = 1e-5f;

    /// <summary>Walk or run, and in which direction relative to the member's facing; 0 when standing or not walking.</summary>
    public static AvatarActionState CalWalkAnimation(WsAvatarFrameJian? frame, CustomAvatarDriver? driver)
    {
        if (driver is null)
        {
            Debug.Log("CalWalkAnimation driver == null");
            return 0;
        }
        // Only the plain Walk and Run codes pass; the directional variants are results of this
        // method, not inputs.
        if (frame is null || (frame.lp != (int)AvatarActionState.Walk && frame.lp != (int)AvatarActionState.Run))
            return 0;
        bool run = frame.lp == (int)AvatarActionState.Run;
        Vector3 offset = frame.wp - driver.transform.position;
        // With the view flipped left or right, the stillness test looks at y instead of x; z
        // counts in both cases.
        bool sideways = AvatarServices.View.CurFlipDir is FlipDir.Left or FlipDir.Right;
        float a1 = sideways ? offset.y : offset.x;
        if (MathF.Abs(a1) < StillOffset && MathF.Abs(offset.z) < StillOffset)
            return 0;
        // The user's own avatar in third person gets the forward state whatever the direction of
        // the offset.
        if (driver.IsSelf && AvatarServices.View.curModeState == PersionViewModeState.ThirdPersion)
            return run ? AvatarActionState.Run : AvatarActionState.Walk;
        // Height is removed from both vectors, so that slopes and steps do not change the angle.
        Vector3 forward = driver.transform.forward;
        forward.y = 0f;
        offset.y = 0f;
        float angle = Vector3.Angle(forward, offset);
        // Positive means right: facing (0,0,1) and moving along (1,0,0) gives y = 1. An offset at
        // 30° is forward, at 90° sideways and at 150° backwards.
        float side = Vector3.Cross(forward, offset).y;
        if (float.IsNaN(angle))
            return 0;
        if (angle <= minAngle)
            return run ? AvatarActionState.Run : AvatarActionState.Walk;
        if (angle >= maxAngle)
            return run ? AvatarActionState.RunBack : AvatarActionState.WalkBack;
        if (run)
            return side < 0f ? AvatarActionState.RunLeft : AvatarActionState.RunRight;
        return side < 0f ? AvatarActionState.WalkLeft : AvatarActionState.WalkRight;
    }

    /// <summary>Which way a turning member turns towards the frame's facing; <c>TurnPause</c> within 3°.</summary>
    public static AvatarActionState CalRotateAnimationState(WsAvatarFrameJian? frame, CustomAvatarDriver? driver)
    {
        if (driver is null)
        {
            Debug.Log("CalRotateAnimationState driver == null");
            return 0;
        }
        // TurnLeft stands for turning in general here, and both the given frame and the driver's
        // own must carry it; the side is worked out below.
        if (frame is null || frame.lp != (int)AvatarActionState.TurnLeft || driver.GetAvatarFrameData() is not { lp: (int)AvatarActionState.TurnLeft })
            return 0;
        Transform t = driver.transform;
        if ((t.rotation.eulerAngles - frame.wr.eulerAngles).sqrMagnitude < 9.9999994e-11f)
            return AvatarActionState.TurnPause;
        Vector3 forward = t.forward;
        Vector3 target = frame.wr * Vector3.forward;
        if (Vector3.Angle(forward, target) < maxTurnAngle)
            return AvatarActionState.TurnPause;
        return Vector3.Cross(forward, target).y > 0f ? AvatarActionState.TurnRight : AvatarActionState.TurnLeft;
    }

    public static bool CheckCurPlayState(Animator? animator, string name) =>
        animator is not null && animator.GetCurrentAnimatorStateInfo(0).IsName(name);
}
