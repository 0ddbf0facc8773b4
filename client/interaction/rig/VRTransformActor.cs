using NorvexVR.Engine;

/// <summary>One camera rig of the scene: its cameras, hands, anchors and root.</summary>
public class VRTransformActor
{
    public Transform? Maincamera;
    /// <summary>The eye cameras of the rig.</summary>
    public Camera[]? VRCameras;
    public Transform? LeftHand;
    public Transform? RightHand;
    /// <summary>Where the teleport arcs start.</summary>
    public Transform? LeftTeleportAnchor;
    public Transform? RightTeleportAnchor;
    /// <summary>Where the lasers start.</summary>
    public Transform? LeftFingerPointerAnchor;
    public Transform? RightFingerPointerAnchor;
    /// <summary>The rig's root; its scene object is what is switched on and off.</summary>
    public Transform? MainVRROOT;
    /// <summary>The tracking-offset transform.</summary>
    public Transform? Trackfix;
    public Camera? photocamera;
}
