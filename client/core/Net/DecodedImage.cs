using NorvexVR.Engine;

namespace NorvexVR.Net;

/// <summary>A picture decoded off the main thread, its rows already in texture order (from the bottom).</summary>
internal sealed class DecodedImage(int width, int height, Color32[] pixels)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public Color32[] pixels { get; } = pixels;
}
