/// <summary>What the big screen shows: the picture and video surface, or the web surface.</summary>
public enum BigScreenModeType
{
    screen = 0,
    web = 1,
}
