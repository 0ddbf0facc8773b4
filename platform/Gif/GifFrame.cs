/*
 * Holds one checked picture for GIF output; the constructor rejects bad sizes and short buffers,
 * so a built frame has a usable width and height.
 */
namespace NorvexVR.Platform.Gif;

/// <summary>One picture of an animation: r, g, b bytes, rows from the top.</summary>
public sealed class GifFrame
{
    public GifFrame(int width, int height, byte[] rgb)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        // GIF stores each side in 16 bits, hence the 65535 limit.
        if (width <= 0 || height <= 0 || width > 0xFFFF || height > 0xFFFF)
            throw new ArgumentOutOfRangeException(nameof(width), $"A GIF frame of {width}x{height} is not possible.");
        if (rgb.Length < width * height * 3)
            throw new ArgumentException($"A {width}x{height} frame needs {width * height * 3} bytes, got {rgb.Length}.", nameof(rgb));
        Width = width;
        Height = height;
        // Kept by reference, so later writes to the caller's array show here.
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }
}
