namespace NorvexVR.Net;

/// <summary>A picture decoded off the main thread: 8-bit RGBA pixels, rows from the top.</summary>
internal sealed class DecodedImage(int width, int height, byte[] rgba)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba;
}
