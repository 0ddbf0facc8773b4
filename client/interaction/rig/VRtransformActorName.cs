/// <summary>A rig with the device kind it serves.</summary>
public class VRtransformActorName
{
    public CustomVRDevice name;
    public VRTransformActor? actor;
}
