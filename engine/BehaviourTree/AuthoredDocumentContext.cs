namespace NorvexVR.Engine;

/// <summary>
/// Resolves the references of a document read outside a scene file: a path starts at the root of the owner's
/// own tree when that root has the path's first name, else at a root of the loaded scenes.
/// </summary>
internal sealed class AuthoredDocumentContext(SceneObject? owner, string source) : SceneValues.IReadContext
{
    public SceneObject? ResolvePath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        if (EngineObject.IsAlive(owner) && owner!.transform.root is { } own && own.name == rootName)
            return Walk(own.sceneObject, path, slash);
        foreach (var r in World.Current.Scenes.AllRoots())
            if (r.name == rootName) return Walk(r, path, slash);
        return null;
    }

    static SceneObject? Walk(SceneObject root, string path, int slash) =>
        slash < 0 ? root : root.transform.Find(path[(slash + 1)..])?.sceneObject;

    public void Warn(string message) => Debug.LogWarning($"{source}: {message}.");
}
