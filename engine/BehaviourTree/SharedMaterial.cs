namespace NorvexVR.Engine;

/// <summary>A shared material variable, or none.</summary>
public sealed class SharedMaterial : SharedVariable<Material>
{
}
