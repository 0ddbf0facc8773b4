/*
 * Queues scene loads and activates them in ProcessPending, which passes each ready one to
 * Activate. A Single load first unloads the loaded scenes; then the builder runs while the
 * building field points at the new scene, so CreationTarget sends new objects there. A root is
 * linked twice, by its ownerScene and by its place in that scene's roots, and AddRoot and
 * RemoveRoot change both together. The kept scene stays outside the loaded list, so its objects
 * survive a Single load.
 */
namespace NorvexVR.Engine;

/// <summary>The loaded scenes, the kept-object scene, built-in scene builders and pending loads.</summary>
internal sealed class SceneRegistry
{
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly List<SceneLoadOperation> pending = new();
    readonly Scene kept = new("KeepAcrossSceneLoads", kept: true) { isLoaded = true };
    Scene? building;

    public SceneRegistry()
    {
        var first = new Scene("Untitled") { isLoaded = true };
        loaded.Add(first);
        Active = first;
    }

    public Scene Active { get; set; }

    /// <summary>Objects created now go into the scene being built, else the active scene.</summary>
    public Scene CreationTarget => building ?? Active;

    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene KeptScene => kept;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Removes a registration, but only while it is still <paramref name="build"/> (a later one replaced it otherwise).</summary>
    public void Unregister(string name, Action<Scene> build)
    {
        if (builders.TryGetValue(name, out var b) && b == build) builders.Remove(name);
    }

    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>
    /// Expects an object that is in no scene's root list: nothing is removed here, which is why
    /// Keep calls RemoveRoot first.
    /// </summary>
    public void AddRoot(SceneObject so, Scene scene)
    {
        so.ownerScene = scene;
        scene.roots.Add(so);
    }

    public void RemoveRoot(SceneObject so)
    {
        so.ownerScene?.roots.Remove(so);
        so.ownerScene = null;
    }

    public int RootIndex(SceneObject so) => so.ownerScene?.roots.IndexOf(so) ?? -1;

    public void MoveRoot(SceneObject so, int index)
    {
        var roots = so.ownerScene?.roots;
        if (roots is null) return;
        // Removing first makes the index count positions without the object: in A, B, C, moving A
        // to 2 gives B, C, A, and 7 is clamped to the same 2.
        roots.Remove(so);
        roots.Insert(Math.Clamp(index, 0, roots.Count), so);
    }

    public void Keep(SceneObject root)
    {
        if (root.ownerScene is null || root.ownerScene.isKeptScene) return;
        RemoveRoot(root);
        AddRoot(root, kept);
    }

    public IEnumerable<SceneObject> AllRoots()
    {
        // Both lists are copied, so callers may create or destroy roots during the walk. A scene's
        // roots are copied only when the walk reaches it.
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray()) yield return r;
        foreach (var r in kept.roots.ToArray()) yield return r;
    }

    /// <summary>Every live object, depth first in root order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var root in AllRoots())
        {
            stack.Push(root.transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                // Skipping a destroyed transform also skips its whole subtree, since its children
                // are never pushed.
                if (t.destroyed) continue;
                yield return t.sceneObject;
                // Pushed last to first, so the first child is popped next. This runs after the
                // caller has handled the object, so children it added meanwhile are visited too.
                for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
            }
        }
    }

    public SceneLoadOperation? Request(string name, LoadSceneMode mode, bool immediate)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        return Request(name, build, mode, immediate);
    }

    /// <summary>
    /// The operation holds the builder itself, so registering another one under the same name later
    /// leaves this load unchanged.
    /// </summary>
    public SceneLoadOperation Request(string name, Action<Scene> build, LoadSceneMode mode, bool immediate)
    {
        var op = new SceneLoadOperation { SceneName = name, Build = build, Mode = mode, RequestFrame = Time.frameCount, Immediate = immediate };
        pending.Add(op);
        return op;
    }

    public bool HasPending => pending.Count > 0;

    /// <summary>Whether a load is due to activate at the end of the next frame (one that may activate and was asked for by now).</summary>
    public bool ActivationDue
    {
        get
        {
            // Request frames need no check: whatever is queued now will be old enough by the end
            // of the next frame, so only a held activation can delay it.
            foreach (var op in pending)
                if (op.allowSceneActivation) return true;
            return false;
        }
    }

    /// <summary>Runs at the end of a frame: activates loads that are ready, in request order.</summary>
    public void ProcessPending(World world)
    {
        if (pending.Count == 0) return;
        // Works on a copy because builders and load listeners may request further loads; those
        // stay queued for a later call.
        var ops = pending.ToArray();
        foreach (var op in ops)
        {
            // An asynchronous load requested in frame 10 fails 10 < 10 at that frame's end and
            // passes 10 < 11 one frame later.
            bool ready = op.Immediate || op.RequestFrame < Time.frameCount;
            if (!ready) { op.Report(0.9f); continue; }
            if (!op.allowSceneActivation) { op.Report(0.9f); continue; }
            pending.Remove(op);
            Activate(world, op);
        }
    }

    void Activate(World world, SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(world, s, replacing: true);
        }
        var scene = new Scene(op.SceneName);
        loaded.Add(scene);
        // After a Single load's unloading, Active still points at an unloaded scene until this
        // line. An additive load leaves a loaded active scene in place.
        if (op.Mode == LoadSceneMode.Single || Active is null || !Active.isLoaded) Active = scene;
        var previous = building;
        building = scene;
        // A throwing builder is logged and the scene still counts as loaded, with whatever was
        // built so far. The finally block restores the creation target either way.
        try { op.Build(scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally { building = previous; }
        scene.isLoaded = true;
        if (op.Mode == LoadSceneMode.Single) Time.MarkLevelLoaded();
        Scenes.RaiseLoaded(scene, op.Mode);
        op.Done();
    }

    /// <summary>Destroys the scene's objects; a scene is always active, so an empty one replaces the last.</summary>
    public void Unload(World world, Scene scene, bool replacing = false)
    {
        // Makes a repeated unload, or one of the kept scene, do nothing.
        if (scene.isKeptScene || !loaded.Contains(scene)) return;
        foreach (var root in scene.roots.ToArray()) world.DestroyNow(root);
        scene.isLoaded = false;
        loaded.Remove(scene);
        // When replacing, no substitute is chosen, because Activate sets the new active scene
        // itself.
        if (!replacing && ReferenceEquals(Active, scene))
        {
            if (loaded.Count == 0) loaded.Add(new Scene("Untitled") { isLoaded = true });
            Active = loaded[0];
        }
        Scenes.RaiseUnloaded(scene);
    }
}
