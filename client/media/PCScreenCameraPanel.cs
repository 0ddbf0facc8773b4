using NorvexVR.Engine;

/// <summary>The spectator panel: shows the texture the hub's spectator camera draws into on its raw image.</summary>
public class PCScreenCameraPanel : Behaviour
{
    public RawImage? screen;

    protected override void Awake()
    {
        if (!IsAlive(screen)) screen = GetComponent<RawImage>();
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(screen)) return;
        var shown = GameManager.instance is { } hub && IsAlive(hub) && IsAlive(hub.pcScreenCameraControler) ? hub.pcScreenCameraControler!.ScreenTexture : null;
        if (!ReferenceEquals(screen!.texture, shown)) screen.texture = shown;
    }
}
