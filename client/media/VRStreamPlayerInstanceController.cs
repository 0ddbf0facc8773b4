using NorvexVR.Engine;

/// <summary>A single-instance holder of a media player for scripts.</summary>
public class VRStreamPlayerInstanceController : Behaviour
{
    static VRStreamPlayerInstanceController? instance;

    public MediaPlayer? univideoPlayer;

    public static VRStreamPlayerInstanceController? I => IsAlive(instance) ? instance : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // An older instance destroyed after a newer one woke leaves the newer reference in place.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
