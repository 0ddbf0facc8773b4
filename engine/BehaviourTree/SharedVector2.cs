namespace NorvexVR.Engine;

/// <summary>A shared 2D vector variable.</summary>
public sealed class SharedVector2 : SharedVariable<Vector2>
{
}
