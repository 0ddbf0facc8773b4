/*
 * Turns SceneNode data into live objects in three passes that must keep their order. Create makes
 * each object with its components under an inactive root and queues the components in a shared
 * list. SetFields then fills the queued components, either through their own ISceneAuthoredFields
 * reader or by reflection with SceneValues, which calls back into ResolvePath and Warn. Activation
 * comes last, once fields and references are set.
 */
namespace NorvexVR.Engine;

/// <summary>
/// Builds scene objects from nodes: the whole tree with its components first, inactive; then every field
/// and reference; then activation, so Awake and OnEnable see a complete tree.
/// </summary>
internal sealed class SceneInstantiator : SceneValues.IReadContext
{
    /// <summary>
    /// Serves as the label in log messages; it plays no part in finding objects.
    /// </summary>
    readonly string source;
    /// <summary>
    /// Searched by ResolvePath, destroyed by Build on failure and returned on success.
    /// </summary>
    readonly List<SceneObject> roots = new();
    /// <summary>
    /// Fields wait here until all nodes have objects, so a reference may point to an object that
    /// comes later in the file.
    /// </summary>
    readonly List<(SceneComponentData Data, Component Component, string Path)> pending = new();
    /// <summary>
    /// Must be set before SetFields runs, because Warn is also called from inside SceneValues,
    /// which does not know the object.
    /// </summary>
    string currentPath = "";

    SceneInstantiator(string source) => this.source = source;

    /// <summary>
    /// Creates the nodes' objects in the scene being built (or the active scene), or under <paramref name="parent"/>,
    /// and returns the roots.
    /// </summary>
    public static SceneObject[] Build(IReadOnlyList<SceneNode> nodes, string source, Transform? parent = null)
    {
        var b = new SceneInstantiator(source);
        try
        {
            foreach (var n in nodes)
            {
                var root = b.Create(n, null, n.name);
                b.roots.Add(root);
                // False keeps the local pose from the file instead of the world pose.
                if (parent is not null) root.transform.SetParent(parent, false);
            }
            foreach (var (data, component, path) in b.pending)
            {
                b.currentPath = path;
                b.SetFields(data, component);
            }
        }
        catch
        {
            // An exception that gets this far cancels the build: the roots collected so far are
            // destroyed and the exception goes on to the caller.
            foreach (var r in b.roots) World.Current.DestroyNow(r);
            throw;
        }
        // Each node added one root in order, so the indexes match. The root's own active flag is
        // applied here, not in Create.
        for (int i = 0; i < nodes.Count; i++) b.roots[i].ActivateClone(nodes[i].active);
        return b.roots.ToArray();
    }

    SceneObject Create(SceneNode node, SceneObject? parent, string path)
    {
        var so = new SceneObject(node.name, (Scene?)null);
        // Deactivating the root is enough to hold back the subtree, so children can take their own
        // active flag at once.
        if (parent is null) so.DeactivateForClone();
        else
        {
            so.transform.SetParent(parent.transform, false);
            if (!node.active) so.SetActive(false);
        }
        so.layer = node.layer;
        so.tag = node.tag;
        so.transform.SetLocalPositionAndRotation(node.position, node.rotation);
        so.transform.localScale = node.scale;

        foreach (var data in node.components)
        {
            // A component that is unknown or cannot be created is skipped alone; the object, its
            // other components and its children are still made.
            var type = SceneComponentRegistry.Resolve(data.type);
            if (type is null)
            {
                Debug.LogWarning($"Scene '{source}': unknown component type '{data.type}' on '{path}' skipped.");
                continue;
            }
            Component c;
            try { c = so.AddComponent(type); }
            catch (Exception e)
            {
                Debug.LogWarning($"Scene '{source}': component '{data.type}' on '{path}' could not be created ({e.Message}); skipped.");
                continue;
            }
            if (!data.enabled && c is Behaviour b) b.enabled = false;
            pending.Add((data, c, path));
        }
        foreach (var child in node.children) Create(child, so, path + "/" + child.name);
        return so;
    }

    void SetFields(SceneComponentData data, Component c)
    {
        if (c is ISceneAuthoredFields authored)
        {
            // A FormatException costs just this component, which is destroyed. Other exceptions
            // reach Build and cancel everything.
            try { authored.ReadSceneFields(data.fields, this); }
            catch (FormatException e)
            {
                Debug.LogError($"Scene '{source}': {data.type} on '{currentPath}' refused: {e.Message}.");
                World.Current.DestroyNow(c);
            }
            return;
        }
        var type = c.GetType();
        foreach (var (key, json) in data.fields)
        {
            var f = FieldPlan.Find(type, key);
            if (f is null)
            {
                Warn($"unknown field '{key}' of {data.type} skipped");
                continue;
            }
            // On failure the field keeps the value the component gave it when it was created.
            if (!SceneValues.TryRead(json, f.FieldType, this, out var value, out var error))
            {
                Warn($"field '{key}' of {data.type}: {error}; skipped");
                continue;
            }
            f.SetValue(c, value);
        }
    }

    /// <summary>
    /// "Car/Wheel" splits into root "Car" and the remainder "Wheel", which is looked up below that
    /// root. The first root with a matching name decides, even if the remainder is not found there.
    /// </summary>
    public SceneObject? ResolvePath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.name != rootName) continue;
            return slash < 0 ? r : r.transform.Find(path[(slash + 1)..])?.sceneObject;
        }
        return null;
    }

    public void Warn(string message) => Debug.LogWarning($"Scene '{source}': {message} (on '{currentPath}').");
}
