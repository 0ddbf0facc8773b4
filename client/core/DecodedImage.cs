namespace NorvexVR.Net;

/// <summary>A picture decoded from a download: 8-bit RGBA pixels, rows from the top.</summary>
public sealed class DecodedImage(int width, int height, byte[] rgba)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba;
}
