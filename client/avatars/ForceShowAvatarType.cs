/// <summary>A local or server force on how a member's avatar is shown.</summary>
public enum ForceShowAvatarType
{
    NoForce = 0,
    ForceShowModel = 1,
    ForceHideModel = 2,
    ForceHideAll = 3,
}
