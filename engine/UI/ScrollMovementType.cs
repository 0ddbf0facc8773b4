namespace NorvexVR.Engine;

/// <summary>Unrestricted: content moves freely. Clamped: content stays over the viewport (Elastic is treated as Clamped).</summary>
public enum ScrollMovementType
{
    Unrestricted,
    Elastic,
    Clamped,
}
