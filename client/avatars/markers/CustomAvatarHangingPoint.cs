using NorvexVR.Engine;

/// <summary>Attachment points of a model; the host reads only <see cref="head"/>.</summary>
public class CustomAvatarHangingPoint : Behaviour
{
    public Transform? head;
    public Transform? neck;
    public Transform? lefteye;
    public Transform? righteye;
    public Transform? mouth;
    public Transform? leftarm;
    public Transform? rightarm;
    public Transform? lefthand;
    public Transform? righthand;
    public Transform? leftleg;
    public Transform? rightleg;
    public Transform? leftfoot;
    public Transform? rightfoot;
}
