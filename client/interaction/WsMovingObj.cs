using NorvexVR.Engine;

/// <summary>An object's pose, shared with the room.</summary>
public class WsMovingObj
{
    public string? id;
    public string? name;
    public bool islocal;
    public string? mark;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
}
