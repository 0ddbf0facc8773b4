using NorvexVR.Engine;

/// <summary>Full-body marker: the inverse-kinematics targets, rest poses and the jump check.</summary>
public class CustomFullBodyAvatarMarker : Behaviour
{
    public Transform? headroot;
    public Transform? leftAnchor;
    public Transform? rightAnchor;
    public Transform? footRoot;
    public Transform? DefaltHead;
    public Transform? Defaltleft;
    public Transform? Defaltright;
    public Transform? LaserStart;
    public Transform? namepanel;
    public Vector3 lastpos;
    public SceneObject? root;
    public float checkdistance = 30f;
    public float checktime = 0.2f;
    public float forcesettime = 0.5f;
    public bool forceset;
    public Transform? animationAvatarNameRoot;
}
