using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>A built-in shape in a lit colour, so scene files can describe simple geometry without mesh assets.</summary>
public sealed class ScenePrimitive : Behaviour
{
    public PrimitiveType shape = PrimitiveType.Cube;
    public Color color = Color.white;

    protected override void Awake()
    {
        if (GetComponent<MeshFilter>() is null) sceneObject.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(shape);
        var renderer = GetComponent<MeshRenderer>() ?? sceneObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Lit)) { color = color };
    }
}
