using NorvexVR.Engine;

/// <summary>Names its own object as the anchor of the body menu.</summary>
public class VRSetMenurootController : Behaviour
{
    protected override void Awake()
    {
        if (mStaticThings.I is { } state) state.MenuAnchor = transform;
    }
}
