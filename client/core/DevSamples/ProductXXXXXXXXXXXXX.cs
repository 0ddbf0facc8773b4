/// <summary>A sample record that the room-data test stores as JSON.</summary>
public class ProductXXXXXXXXXXXXX
{
    public string? name;
    public Dictionary<string, string> dic = new();
    public string? cc;
}
