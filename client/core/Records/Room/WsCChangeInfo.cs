/// <summary>Free custom data shared with the room: seven texts.</summary>
public class WsCChangeInfo
{
    public string? a;
    public string? b;
    public string? c;
    public string? d;
    public string? e;
    public string? f;
    public string? g;
}
