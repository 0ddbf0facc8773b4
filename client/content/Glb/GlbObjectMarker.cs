using NorvexVR.Engine;

/// <summary>Marks every initialised node of a loaded GLB model, so that scripts can find them.</summary>
public class GlbObjectMarker : Behaviour
{
}
