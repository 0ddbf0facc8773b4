/*
 * Turns a PNG into RGBA bytes once, then answers questions about it by scanning pixels. Count and
 * MeanX visit a region through the indexer and pass each colour to a predicate, either one of the
 * static colour tests or the caller's own. Nothing changes after construction.
 */
using StbImageSharp;

namespace NorvexVR.Tests.Support;

/// <summary>A decoded PNG, with pixel predicates counted over regions given from the top-left.</summary>
public sealed class Picture
{
    public readonly int Width, Height;
    readonly byte[] rgba;

    public Picture(byte[] png)
    {
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Width = img.Width;
        Height = img.Height;
        rgba = img.Data;
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row by row from the top. Keep x below Width: with a width of
            // 320, (320, 0) gives index 1280, the first pixel of the next row.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>
    /// The end bounds x1 and y1 are exclusive, and the region is clipped to the picture, so an
    /// empty or outside region counts 0.
    /// </summary>
    public int Count(Func<(byte R, byte G, byte B), bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(this[x, y])) n++;
        return n;
    }

    /// <summary>Mean x of the matching pixels, or NaN.</summary>
    public double MeanX(Func<(byte R, byte G, byte B), bool> match, int y0 = 0, int y1 = int.MaxValue)
    {
        long sum = 0, n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = 0; x < Width; x++)
                if (match(this[x, y])) { sum += x; n++; }
        return n == 0 ? double.NaN : (double)sum / n;
    }

    /// <summary>
    /// Ratios make the hue tests tolerate shading: (200, 90, 90) is red because 200 exceeds 180,
    /// while (200, 100, 100) is not.
    /// </summary>
    public static bool Red((byte R, byte G, byte B) c) => c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B;
    public static bool Green((byte R, byte G, byte B) c) => c.G > 90 && c.G > 2 * c.R && c.G > 2 * c.B;
    public static bool Blue((byte R, byte G, byte B) c) => c.B > 90 && c.B > 2 * c.R && c.B > 2 * c.G;
    public static bool Magenta((byte R, byte G, byte B) c) => c.R > 150 && c.B > 150 && c.G < 80;
    public static bool Yellow((byte R, byte G, byte B) c) => c.R > 150 && c.G > 150 && c.B < 80;
    public static bool White((byte R, byte G, byte B) c) => c.R > 140 && c.G > 140 && c.B > 140;
}
