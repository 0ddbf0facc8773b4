/// <summary>A flip station's directions and jump points.</summary>
public class FlipStationData
{
    public FlipDir flipto;
    public FlipDir curdir;
    public List<FlipPointData> dicJumpPoint = new();
}
