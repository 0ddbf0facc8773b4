using NorvexVR.Engine;

/// <summary>Shows the version settings' splash picture, tinted, on a start screen.</summary>
public class VRSetStartSplashController : Behaviour
{
    public RawImage? loadingsplash;
    public Color splashcolor = Color.white;

    protected override void Awake()
    {
        if (!IsAlive(loadingsplash)) return;
        loadingsplash!.texture = VRSetVersionController.I?.splashrawimage;
        loadingsplash.color = splashcolor;
    }
}
