using NorvexVR.Engine;

/// <summary>Marks a mesh as a teleport target.</summary>
public class VRPlayceMeshMark : Behaviour
{
}
