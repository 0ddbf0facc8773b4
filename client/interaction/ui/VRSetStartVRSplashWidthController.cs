using NorvexVR.Engine;

/// <summary>Keeps a splash rectangle at 16:9: its height follows its width.</summary>
public class VRSetStartVRSplashWidthController : Behaviour
{
    public RectTransform? splashrect;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        if (IsAlive(splashrect)) splashrect!.SetSizeWithCurrentAnchors(RectAxis.Vertical, splashrect.rect.width / 1.7778f);
    }
}
