using NorvexVR.Engine;

/// <summary>Compact head and hand pose of a member.</summary>
public class PoseFrameJian
{
    public Vector3 hp;
    public Quaternion hr;
    public Vector3 hlp;
    public Quaternion hlr;
    public Vector3 hrp;
    public Quaternion hrr;
}
