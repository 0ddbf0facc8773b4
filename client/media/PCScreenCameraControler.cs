using NorvexVR.Engine;

/// <summary>The PC spectator camera: a camera of its own and a second camera that renders into a texture.</summary>
public class PCScreenCameraControler : Behaviour
{
    /// <summary>The second camera, rendering into a texture that the spectator panel shows.</summary>
    public Camera? RendertextureCamera;

    /// <summary>Raised when one wakes, so the shell can hand it to the live hub.</summary>
    internal static event Action<PCScreenCameraControler>? Woke;
    internal event Action? Destroyed;

    protected override void Awake() => Woke?.Invoke(this);

    protected override void OnDestroy() => Destroyed?.Invoke();

    public void SetRenderTextureEnabled(bool en)
    {
        if (IsAlive(RendertextureCamera)) RendertextureCamera!.enabled = en;
    }
}
