using NorvexVR.Engine;

/// <summary>Placement and state of the shared big screen.</summary>
public class WsBigScreen
{
    public string? id;
    public bool enabled;
    public int angle;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
}
