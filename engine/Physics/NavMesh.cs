namespace NorvexVR.Engine;

/// <summary>
/// The scene's navigation mesh. The engine bakes none, so every scene answers as one without a
/// navigation mesh: an empty triangulation and no path.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>An empty triangulation: no vertices, no indices.</summary>
    public static NavMeshTriangulation CalculateTriangulation() => new() { vertices = [], indices = [], areas = [] };

    /// <summary>Never finds a point, as there is no navigation mesh.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out Vector3 hitPosition, float maxDistance, int areaMask)
    {
        hitPosition = sourcePosition;
        return false;
    }
}
