/// <summary>Place marks shared with the room.</summary>
public class WsPlaceMarkList
{
    public WsPlaycePortKind kind;
    public string? id;
    public string? gname;
    public List<WsPlaceMark>? marks;
}
