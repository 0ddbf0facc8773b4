using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>The user's rig of a main scene: points the global state at its root, head camera and hands.</summary>
public sealed class UserRig : Behaviour
{
    public Transform? trackfix;
    public Transform? head;
    public Transform? leftHand;
    public Transform? rightHand;

    protected override void Awake()
    {
        if (mStaticThings.I is not { } state) return;
        state.MainVRROOT = transform;
        if (trackfix is not null) state.trackfix = trackfix;
        if (head is not null) state.Maincamera = head;
        if (leftHand is not null) state.LeftHand = leftHand;
        if (rightHand is not null) state.RightHand = rightHand;
    }
}
