using NorvexVR.Engine;

/// <summary>Marks the collider of a place dot for the teleport arc.</summary>
public class VRPlayceDotMark : Behaviour
{
    public SceneObject? PlayceDot;
}
