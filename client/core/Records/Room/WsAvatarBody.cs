/// <summary>The body parts of a member's avatar.</summary>
public class WsAvatarBody
{
    public string? id;
    public string? aid;
    public Dictionary<string, string>? bodypart;
}
