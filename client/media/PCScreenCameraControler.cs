using NorvexVR.Engine;

/// <summary>The PC spectator camera: a camera of its own and a second camera that renders into a texture.</summary>
public class PCScreenCameraControler : Behaviour
{
    /// <summary>The second camera, rendering into a texture that the spectator panel shows.</summary>
    public Camera? RendertextureCamera;

    public void SetRenderTextureEnabled(bool en)
    {
        if (IsAlive(RendertextureCamera)) RendertextureCamera!.enabled = en;
    }
}
