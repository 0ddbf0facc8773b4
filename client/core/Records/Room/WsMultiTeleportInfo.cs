/// <summary>A teleport of one or more members, shared with the room.</summary>
public class WsMultiTeleportInfo
{
    public string? id;
    public WsTeleportKind TeleKind;
    public bool isArrow;
    public List<WsTeleTransform> AllTeleTransforms = new();
}
