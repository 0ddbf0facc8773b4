namespace NorvexVR.Engine;

/// <summary>A shared texture variable, or none.</summary>
public sealed class SharedTexture : SharedVariable<Texture>
{
}
