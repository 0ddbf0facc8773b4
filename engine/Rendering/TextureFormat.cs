namespace NorvexVR.Engine;

/// <summary>Pixel formats of a <see cref="Texture2D"/>; 8-bit formats are kept as RGBA bytes, the others as floats.</summary>
public enum TextureFormat
{
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGBAHalf = 17,
    RGBAFloat = 20,
}
