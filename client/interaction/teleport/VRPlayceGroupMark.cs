using NorvexVR.Engine;

/// <summary>Marks the collider of a place group for the teleport arc.</summary>
public class VRPlayceGroupMark : Behaviour
{
    public SceneObject? PlayceGroup;
}
