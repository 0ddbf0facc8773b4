namespace NorvexVR.Engine;

/// <summary>
/// One object of a scene file: name, active flag, layer, tag, local pose, components and children.
/// Rotations are stored as quaternions (x, y, z, w). Doubles as a small builder for scenes written in code.
/// </summary>
public sealed class SceneNode
{
    public SceneNode(string name = "New Object") => this.name = name ?? "";

    public string name { get; set; }
    public bool active { get; set; } = true;
    public int layer { get; set; }
    public string tag { get; set; } = SceneObject.DefaultTag;
    public Vector3 position { get; set; }
    public Quaternion rotation { get; set; } = Quaternion.identity;
    public Vector3 scale { get; set; } = Vector3.one;
    public List<SceneComponentData> components { get; } = new();
    public List<SceneNode> children { get; } = new();

    /// <summary>Adds a child node and returns it.</summary>
    public SceneNode AddChild(string childName)
    {
        var child = new SceneNode(childName);
        children.Add(child);
        return child;
    }

    /// <summary>Adds a component of the registered type name and returns it, for setting fields.</summary>
    public SceneComponentData AddComponent(string typeName)
    {
        var c = new SceneComponentData(typeName);
        components.Add(c);
        return c;
    }

    /// <summary>Adds a component of a registered type and returns it.</summary>
    public SceneComponentData AddComponent<T>() where T : Component =>
        AddComponent(SceneComponentRegistry.NameOf(typeof(T)) ?? throw new ArgumentException($"{typeof(T).Name} is not a registered scene component."));
}
