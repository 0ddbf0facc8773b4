/*
 * Holds one splat-model load request; its reference fields start null and blocal starts false.
 */
using NorvexVR.Engine;

/// <summary>A splat-model load request.</summary>
public class GaussianModelData
{
    public string? url;
    public string? md5;
    public bool blocal;
    public SceneObject? root;
    public string? extralparam;
}
