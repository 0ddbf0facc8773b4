namespace NorvexVR.Engine;

/// <summary>A shared 32-bit float variable.</summary>
public sealed class SharedFloat : SharedVariable<float>
{
}
