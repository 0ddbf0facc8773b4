using NorvexVR.Engine;

/// <summary>The teleport arc entering or leaving a place dot.</summary>
public class PlayceEnterMessage
{
    public WsTeleportKind teleportKind;
    public SceneObject? coll;
    public string? wsid;
}
