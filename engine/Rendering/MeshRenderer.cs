/*
 * Finds the mesh through the sibling filter on each use, so a mesh swapped in the filter shows up
 * in both bounds and Draw without notice.
 */
namespace NorvexVR.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    Mesh? CurrentMesh
    {
        get
        {
            // The lookup is cached and repeated only while there is no live filter. Reading
            // sharedMesh avoids the copy that the filter's mesh getter makes.
            if (filter is null || filter.destroyed) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    public override Bounds bounds => CurrentMesh is { } m ? Transformed(m.bounds, transform.localToWorldMatrix) : new Bounds(transform.position, Vector3.zero);

    internal override void Draw(GraphicsDevice device, Camera camera, bool transparentPass)
    {
        if (CurrentMesh is not { } mesh || mesh.vertexCount == 0) return;
        device.DrawMeshWithMaterials(mesh, transform.localToWorldMatrix, MaterialsRaw, PropertyBlock, transparentPass, null);
    }
}
