namespace NorvexVR.Client.Interaction;

/// <summary>The beam flags held by the selector itself while no laser pen takes them.</summary>
public sealed class LaserPenFlags : ILaserPenFlags
{
    public bool isLaserOnSystemMenu { get; set; }
    public bool islaserOnPanorama { get; set; }
}
