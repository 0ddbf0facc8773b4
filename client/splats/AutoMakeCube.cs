using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>The bounds cube of a splat model: placed over the model's box, optionally with its collider on.</summary>
public sealed class AutoMakeCube : Behaviour
{
    public bool bCollider;
    public BoxCollider? m_BoxCollider;
    public MeshRenderer? m_MeshRenderer;

    protected override void Awake()
    {
        m_BoxCollider = GetComponent<BoxCollider>();
        m_MeshRenderer = GetComponent<MeshRenderer>();
    }

    /// <summary>The built-in "Cube" template: a cube with a box collider, a mesh renderer and this component.</summary>
    public static SceneObject CreateTemplate()
    {
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.name = "Cube";
        if (cube.GetComponent<BoxCollider>() is null) cube.AddComponent<BoxCollider>();
        cube.AddComponent<AutoMakeCube>();
        return cube;
    }

    public void SetData(Bounds bounds, int renderQueue)
    {
        transform.localPosition = bounds.center;
        transform.localRotation = Quaternion.identity;
        transform.localScale = bounds.extents * 2f;
        if (m_BoxCollider is not null) m_BoxCollider.enabled = bCollider;
        if (m_MeshRenderer?.sharedMaterial is { } mat) mat.renderQueue = renderQueue;
    }
}
