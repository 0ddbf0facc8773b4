/// <summary>Who a teleport moves.</summary>
public enum WsTeleportKind
{
    myself = 0,
    single = 1,
    all = 2,
}
