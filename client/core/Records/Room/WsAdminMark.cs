/// <summary>Names the member who becomes admin.</summary>
public class WsAdminMark
{
    public string? name;
    public string? id;
}
