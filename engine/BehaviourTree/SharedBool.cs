namespace NorvexVR.Engine;

/// <summary>A shared flag variable.</summary>
public sealed class SharedBool : SharedVariable<bool>
{
}
