/// <summary>A local teleport request.</summary>
public class WsTeleportInfo
{
    public WsTeleportKind TeleKind;
    public WsTeleTransform? TeleTarget;
    public bool isArrow;
}
