/// <summary>A member's speaking status.</summary>
public class UserSpeakInfo
{
    public string? id;
    public int status;
}
