/// <summary>Colour of an info-line entry.</summary>
public enum InfoColor
{
    black = 0,
    green = 1,
    red = 2,
    yellow = 3,
}
