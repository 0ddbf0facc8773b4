using NorvexVR.Engine;

/// <summary>
/// The spectator panel: shows the texture the hub's spectator camera draws into on <see cref="screen"/>, and
/// <see cref="frame"/> only while that camera draws.
/// </summary>
public class PCScreenCameraPanel : Behaviour
{
    public RawImage? screen;
    /// <summary>The object holding the panel; hidden while the spectator camera is off.</summary>
    public SceneObject? frame;

    protected override void Awake()
    {
        if (!IsAlive(screen)) screen = GetComponentInChildren<RawImage>(true);
        Show();
    }

    protected override void LateUpdate() => Show();

    void Show()
    {
        var cam = GameManager.instance is { } hub && IsAlive(hub) && IsAlive(hub.pcScreenCameraControler) ? hub.pcScreenCameraControler : null;
        var shown = cam is not null && IsAlive(cam.RendertextureCamera) && cam.RendertextureCamera!.enabled ? cam.ScreenTexture : null;
        if (IsAlive(frame) && frame!.activeSelf != (shown is not null)) frame.SetActive(shown is not null);
        if (IsAlive(screen) && !ReferenceEquals(screen!.texture, shown)) screen.texture = shown;
    }
}
