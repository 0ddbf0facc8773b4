/// <summary>Which input events carry an axis value: the two sticks a 2D vector, triggers and grabs a float.</summary>
public static class VRInputAxes
{
    public enum Kind { None, Stick, Trigger }

    public static Kind KindOf(CommonVREventType type) => type switch
    {
        CommonVREventType.VR_LefStickAxis or CommonVREventType.VR_RightStickAxis => Kind.Stick,
        CommonVREventType.VR_LeftTriggerAxis or CommonVREventType.VR_RightTriggerAxis
            or CommonVREventType.VR_LeftGrabAxis or CommonVREventType.VR_RightGrabAxis => Kind.Trigger,
        _ => Kind.None,
    };
}
