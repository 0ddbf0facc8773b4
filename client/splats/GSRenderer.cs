namespace NorvexVR.Client.Splats;

/// <summary>
/// Draws one Gaussian-splat capture (raw or packed records) depth-sorted into the scene. Its nested types
/// live in the GSRenderer.*.cs files beside this one.
/// </summary>
public partial class GSRenderer
{
}
