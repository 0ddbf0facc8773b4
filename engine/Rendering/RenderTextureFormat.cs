namespace NorvexVR.Engine;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel.</summary>
    ARGB32 = 0,
    /// <summary>16-bit float per channel (RGBA16F).</summary>
    ARGBHalf = 2,
    Default = 7,
    DefaultHDR = 9,
}
