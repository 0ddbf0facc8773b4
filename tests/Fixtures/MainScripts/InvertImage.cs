using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>An image effect written as a system script: the camera's picture with its colours inverted.</summary>
public class InvertImage : HFGenerateBase
{
    Material? invert;

    public int Frames;

    public override void Awake() => invert = new Material(Shader.Find(Shader.Invert));

    public override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        Frames++;
        Graphics.Blit(source, destination, invert);
    }
}
