/// <summary>View mode of the own avatar: first person, third person and the switches between them.</summary>
public enum PersionViewModeState
{
    None = 0,
    FirstPersion = 1,
    SwitchToFirstPersion = 2,
    ThirdPersion = 3,
    SwitchToThirdPersion = 4,
    FlipAnimation = 5,
}
