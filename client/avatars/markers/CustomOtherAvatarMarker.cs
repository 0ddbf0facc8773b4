using NorvexVR.Engine;

/// <summary>Virtual-body marker: the node moved by the head pose and how it follows it ("0", "1" or "2").</summary>
public class CustomOtherAvatarMarker : Behaviour
{
    public string headkind = "";
    public Transform? glbroot;
}
