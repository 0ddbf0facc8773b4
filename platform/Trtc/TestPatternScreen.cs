namespace NorvexVR.Platform.Trtc;

/// <summary>
/// The synthetic screen a member can share: four coloured quarters (red top left, green top right, blue bottom
/// left, yellow bottom right) and a white square that moves along the middle, so each picture differs.
/// </summary>
public static class TestPatternScreen
{
    public static readonly (byte R, byte G, byte B) TopLeft = (230, 30, 30), TopRight = (30, 200, 60), BottomLeft = (40, 60, 230), BottomRight = (240, 220, 40);

    /// <summary>Writes picture number <paramref name="frame"/> as upright RGBA into <paramref name="rgba"/> (width x height x 4 bytes).</summary>
    public static void Fill(Span<byte> rgba, int width, int height, int frame)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("the buffer is shorter than the picture", nameof(rgba));
        int row = width * 4, half = width / 2;
        for (int y = 0; y < height; y++)
        {
            var line = rgba.Slice(y * row, row);
            if (y > 0 && y != height / 2)
            {
                // rows of one half repeat
                rgba.Slice((y - 1) * row, row).CopyTo(line);
                continue;
            }
            var (l, r) = y < height / 2 ? (TopLeft, TopRight) : (BottomLeft, BottomRight);
            for (int x = 0; x < width; x++)
            {
                var c = x < half ? l : r;
                int o = x * 4;
                (line[o], line[o + 1], line[o + 2], line[o + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        int side = Math.Max(2, height / 8);
        int span = Math.Max(1, width - side);
        int x0 = frame * 8 % span, y0 = (height - side) / 2;
        for (int y = y0; y < y0 + side; y++) rgba.Slice(y * row + x0 * 4, side * 4).Fill(255);
    }
}
