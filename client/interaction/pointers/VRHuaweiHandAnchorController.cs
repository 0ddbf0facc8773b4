using NorvexVR.Engine;

/// <summary>Keeps the left hand of the Huawei glasses rig in front of the user, turning with the head.</summary>
public class VRHuaweiHandAnchorController : Behaviour
{
    public Transform? Left;
    public Transform? Anchor;

    protected override void Update()
    {
        Transform? head = mStaticThings.I?.Maincamera;
        if (IsAlive(head)) transform.eulerAngles = new Vector3(0f, head!.eulerAngles.y, 0f);
        if (IsAlive(Left) && IsAlive(Anchor)) Left!.SetPositionAndRotation(Anchor!.position, Anchor.rotation);
    }
}
