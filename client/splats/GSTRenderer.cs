namespace NorvexVR.Client.Splats;

/// <summary>
/// Draws one Gaussian-splat capture with spherical-harmonic colour (PLY records) depth-sorted into the
/// scene. Its nested types live in the GSTRenderer.*.cs files beside this one.
/// </summary>
public partial class GSTRenderer
{
}
