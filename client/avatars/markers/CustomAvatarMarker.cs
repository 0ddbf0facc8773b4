using NorvexVR.Engine;

/// <summary>Half-body marker: names the head, hand and laser nodes of a model or its template.</summary>
public class CustomAvatarMarker : Behaviour
{
    public Transform? headroot;
    public float headrotefix;
    public bool isrotx;
    public Transform? leftAnchor;
    public Transform? rightAnchor;
    public bool disabletrigger;
    public bool enabledtrigger;
    public bool isenabled = true;
    public Transform? LaserStart;
    public Transform? namepanel;
}
