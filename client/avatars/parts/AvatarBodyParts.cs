/// <summary>Makes a body's part for each <see cref="AvatarBodyPartType"/>.</summary>
public static class AvatarBodyParts
{
    /// <summary>The part of this type, not yet created on a driver.</summary>
    public static AvatarBodyPartBase Create(AvatarBodyPartType type) => type switch
    {
        AvatarBodyPartType.Head => new AvatarBodyHead(),
        AvatarBodyPartType.NamePanel => new AvatarBodyNamePanel(),
        AvatarBodyPartType.LeftHand => new AvatarBodyLeftHand(),
        AvatarBodyPartType.RightHand => new AvatarBodyRightHand(),
        AvatarBodyPartType.Laser => new AvatarBodyLaser(),
        AvatarBodyPartType.Legs => new AvatarBodyLegs(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no body part of this type"),
    };
}
