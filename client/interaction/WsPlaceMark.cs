/// <summary>The place dot a member holds.</summary>
public class WsPlaceMark
{
    public string? dname;
    public string? id;
}
