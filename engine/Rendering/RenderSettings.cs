namespace NorvexVR.Engine;

/// <summary>Scene-wide lighting: the ambient light that lit materials get everywhere.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.35f, 0.35f, 0.38f, 1f);

    public static float ambientIntensity { get; set; } = 1f;

    /// <summary>
    /// The sky: a material whose "_Tex" is a <see cref="Cubemap"/> (tinted by "_Tint", white when unset), drawn
    /// behind the scene of every camera that clears to the sky. Null: those cameras clear to their colour.
    /// </summary>
    public static Material? skybox { get; set; }

    /// <summary>The shader name of sky materials.</summary>
    public const string SkyboxShader = "Skybox/Cubemap";
}
