/// <summary>Kind of a place dot.</summary>
public enum PlayceDotKind
{
    normal = 0,
    direction = 1,
    recenter = 2,
}
