/// <summary>Whether the third-person body is turning towards the walking direction.</summary>
public enum ThirdPersionRotateType
{
    None = 0,
    PersionMoveRotate = 1,
}
