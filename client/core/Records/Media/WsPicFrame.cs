/// <summary>A picture relayed through the room.</summary>
public class WsPicFrame
{
    public string? id;
    public string? p;
    public string? tp;
    public int w;
    public int h;
}
