/*
 * Holds a scene's root objects in one ordered list, which the registry edits in place while
 * GetRootObjects hands out an array copy; each new scene takes the next handle, counted up
 * atomically from 1.
 */
namespace NorvexVR.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    static int nextHandle;
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, bool kept = false)
    {
        this.name = name;
        handle = Interlocked.Increment(ref nextHandle);
        isKeptScene = kept;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    internal bool isKeptScene { get; }
    public int rootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    public override string ToString() => name;
}
