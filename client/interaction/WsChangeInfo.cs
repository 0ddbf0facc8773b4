/// <summary>A named change of a room object, shared with the room.</summary>
public class WsChangeInfo
{
    public string? id;
    public string? name;
    public string? kind;
    public string? changenum;
    public string? a;
    public string? b;
    public string? c;
    public string? d;
    public string? e;
}
