namespace NorvexVR.Engine;

/// <summary>
/// Pixel formats of a <see cref="Texture2D"/>; 8-bit formats are kept as RGBA bytes, the others as floats.
/// ASTC formats are decoded when their data is loaded and kept as RGBA bytes too.
/// </summary>
public enum TextureFormat
{
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGBAHalf = 17,
    RGBAFloat = 20,
    ASTC_4x4 = 48,
    ASTC_5x5 = 49,
    ASTC_6x6 = 50,
    ASTC_8x8 = 51,
    ASTC_10x10 = 52,
    ASTC_12x12 = 53,
}

/// <summary>Block footprints of the compressed formats.</summary>
public static class TextureFormatInfo
{
    /// <summary>The ASTC block size of <paramref name="format"/>; false for an uncompressed format.</summary>
    /// <param name="format">the format</param>
    /// <param name="blockWidth">block width in texels</param>
    /// <param name="blockHeight">block height in texels</param>
    public static bool TryGetAstcBlock(this TextureFormat format, out int blockWidth, out int blockHeight)
    {
        (blockWidth, blockHeight) = format switch
        {
            TextureFormat.ASTC_4x4 => (4, 4),
            TextureFormat.ASTC_5x5 => (5, 5),
            TextureFormat.ASTC_6x6 => (6, 6),
            TextureFormat.ASTC_8x8 => (8, 8),
            TextureFormat.ASTC_10x10 => (10, 10),
            TextureFormat.ASTC_12x12 => (12, 12),
            _ => (0, 0),
        };
        return blockWidth != 0;
    }
}
