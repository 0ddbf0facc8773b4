/// <summary>How the manager hands a member's full frame to its driver: a new driver, or one kept from before.</summary>
public enum AvatarDriverLoadType
{
    LoadFromFile = 0,
    Refresh = 1,
}
