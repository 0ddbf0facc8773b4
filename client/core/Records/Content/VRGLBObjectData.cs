using NorvexVR.Engine;

/// <summary>A loaded GLB object with its clips.</summary>
public class VRGLBObjectData
{
    public SceneObject? result;
    public AnimationClip[]? ani;
    public Transform? loadtrans;
    public string? sign;
    public bool isscene;
}
