using NorvexVR.Engine;

/// <summary>A jump point of a flip station.</summary>
public class FlipPointData
{
    public FlipDir dir;
    public Transform? jumpPoint;
}
