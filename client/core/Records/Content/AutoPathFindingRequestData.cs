/*
 * Holds one path-following request as plain fields; followtarget is null until set.
 */
using NorvexVR.Engine;

/// <summary>A path-following request.</summary>
public class AutoPathFindingRequestData
{
    public SceneObject? followtarget;
    public Vector3 targetpos;
    public Vector3 offset;
    public int movetype;
}
