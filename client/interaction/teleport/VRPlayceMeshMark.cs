using NorvexVR.Engine;

/// <summary>Marks ground the teleport arc may land on freely.</summary>
public class VRPlayceMeshMark : Behaviour
{
}
