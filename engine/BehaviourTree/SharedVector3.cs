namespace NorvexVR.Engine;

/// <summary>A shared 3D vector variable.</summary>
public sealed class SharedVector3 : SharedVariable<Vector3>
{
}
