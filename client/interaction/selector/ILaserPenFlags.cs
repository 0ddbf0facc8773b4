/// <summary>What the laser tells the laser pen about where the beam ends.</summary>
public interface ILaserPenFlags
{
    /// <summary>The beam ends on a system-menu control.</summary>
    bool isLaserOnSystemMenu { get; set; }

    /// <summary>The beam ends in empty space.</summary>
    bool islaserOnPanorama { get; set; }
}
