namespace NorvexVR.Engine;

/// <summary>A shared colour variable (red, green, blue, alpha from 0 to 1).</summary>
public sealed class SharedColor : SharedVariable<Color>
{
}
