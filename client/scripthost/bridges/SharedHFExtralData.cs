using NorvexVR.Engine;

/// <summary>A shared variable whose value is an <see cref="HFExtralData"/> component.</summary>
public sealed class SharedHFExtralData : SharedVariable<HFExtralData>
{
}
