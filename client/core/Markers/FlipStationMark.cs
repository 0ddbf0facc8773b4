using NorvexVR.Engine;

/// <summary>Marks a flip station; scripts read its station record.</summary>
public class FlipStationMark : Behaviour
{
    public FlipStationData stationData = new();
}
