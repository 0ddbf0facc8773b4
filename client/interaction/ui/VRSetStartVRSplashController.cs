using NorvexVR.Engine;

/// <summary>The headset start screen: shows the version settings' icon and follows the eye camera smoothly.</summary>
public class VRSetStartVRSplashController : Behaviour
{
    public RawImage? loadingsplash;

    protected override void Start()
    {
        if (IsAlive(loadingsplash)) loadingsplash!.texture = VRSetVersionController.I?.vricon;
        if (EyeCamera() is { } eye) transform.rotation = eye.rotation;
    }

    protected override void Update()
    {
        if (EyeCamera() is not { } eye) return;
        transform.position = eye.position;
        transform.rotation = Quaternion.Lerp(transform.rotation, eye.rotation, Time.deltaTime);
    }

    static Transform? EyeCamera()
    {
        Transform? eye = mStaticThings.I?.Maincamera;
        return IsAlive(eye) ? eye : null;
    }
}
