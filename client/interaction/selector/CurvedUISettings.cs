using NorvexVR.Engine;

/// <summary>Marks a curved canvas: it takes the laser as a custom controller ray, and taps on it count as clicks.</summary>
public class CurvedUISettings : Behaviour
{
}
