/// <summary>Makes a body's part for each <see cref="AvatarBodyPartType"/>.</summary>
public static class AvatarBodyParts
{
    /// <summary>The part of this type, not yet created on a driver.</summary>
    public static AvatarBodyPartBase Create(AvatarBodyPartType type) => new IdleBodyPart();

    /// <summary>A part with only the base behaviour.</summary>
    sealed class IdleBodyPart : AvatarBodyPartBase { }
}
