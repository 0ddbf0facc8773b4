namespace NorvexVR.Engine;

/// <summary>A shared 32-bit integer variable.</summary>
public sealed class SharedInt : SharedVariable<int>
{
}
