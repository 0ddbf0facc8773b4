/// <summary>Message names of laser-pointer events on scene objects.</summary>
public enum VRPointObjEventType
{
    VRPointEnter = 0,
    VRPointExit = 1,
    VRPointClick = 2,
}
