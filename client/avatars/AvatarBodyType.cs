/// <summary>Kind of body an avatar model is wired into.</summary>
public enum AvatarBodyType
{
    HalfBody = 0,
    FullBody = 1,
    VirtualBody = 2,
}
