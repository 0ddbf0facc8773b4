/// <summary>Direction of a space flip.</summary>
public enum FlipDir
{
    Down = 0,
    Left = 1,
    UP = 2,
    Right = 3,
}
