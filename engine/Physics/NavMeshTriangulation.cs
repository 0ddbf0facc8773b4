namespace NorvexVR.Engine;

/// <summary>The triangles of the scene's navigation mesh.</summary>
public struct NavMeshTriangulation
{
    public Vector3[] vertices;
    public int[] indices;
    public int[] areas;
}
