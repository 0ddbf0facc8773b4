/*
 * Holds one target's id, object name and placement, with originalrotation stored apart from
 * rotation.
 */
using NorvexVR.Engine;

/// <summary>One teleport target.</summary>
public class WsTeleTransform
{
    public string? id;
    public string? objname;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
    public Quaternion originalrotation;
}
