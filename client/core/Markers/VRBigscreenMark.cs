using NorvexVR.Engine;

/// <summary>Marks the shared big screen: the laser does not treat it as a UI control.</summary>
public class VRBigscreenMark : Behaviour
{
}
