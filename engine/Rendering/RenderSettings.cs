namespace NorvexVR.Engine;

/// <summary>Scene-wide lighting: the ambient light that lit materials get everywhere.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.35f, 0.35f, 0.38f, 1f);

    public static float ambientIntensity { get; set; } = 1f;
}
