/*
 * Gathers the loaded object, its animation data, state flags and errcode in one record.
 */
using NorvexVR.Engine;

/// <summary>The result of a GLB load.</summary>
public class GlbSceneObjectFile
{
    public SceneObject? glbobj;
    public string? sign;
    public bool isscene;
    public bool autoplay;
    public bool isinited;
    public Animation? GlbAnination;
    /// <summary>
    /// Starts as an empty list, so it can be filled or enumerated without a null check.
    /// </summary>
    public List<string> clips = new();
    public Transform? LoadTrasform;
    public string? errcode;
}
