using NorvexVR.Engine;

/// <summary>The answer to a path-following request.</summary>
public class AutoPathFindingRespondData
{
    public bool haspath;
    public Vector3 targetpos;
    public Quaternion targetrot;
}
