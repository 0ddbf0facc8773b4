using NorvexVR.Engine;

/// <summary>A loaded GLB object with its clips.</summary>
public class VRGLBObjectData
{
    public SceneObject? result;
    // ani: the animation clips; lands with the engine's clip type.
    public Transform? loadtrans;
    public string? sign;
    public bool isscene;
}
