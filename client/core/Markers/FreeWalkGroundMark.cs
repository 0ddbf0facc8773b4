using NorvexVR.Engine;

/// <summary>Marks ground for scripts to look for.</summary>
public class FreeWalkGroundMark : Behaviour
{
}
