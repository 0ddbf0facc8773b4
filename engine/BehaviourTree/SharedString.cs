namespace NorvexVR.Engine;

/// <summary>A shared text variable.</summary>
public sealed class SharedString : SharedVariable<string>
{
}
