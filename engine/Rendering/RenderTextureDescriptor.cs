namespace NorvexVR.Engine;

/// <summary>The size and formats a render texture is made with.</summary>
public struct RenderTextureDescriptor(int width, int height, RenderTextureFormat colorFormat = RenderTextureFormat.Default, int depthBufferBits = 24)
{
    public int width = width;
    public int height = height;
    public RenderTextureFormat colorFormat = colorFormat;
    public int depthBufferBits = depthBufferBits;
}
