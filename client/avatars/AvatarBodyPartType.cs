/// <summary>The parts of an avatar body that others can ask for.</summary>
public enum AvatarBodyPartType
{
    Head = 0,
    NamePanel = 1,
    LeftHand = 2,
    RightHand = 3,
    Laser = 4,
    Legs = 5,
}
