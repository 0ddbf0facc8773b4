namespace NorvexVR.Engine;

/// <summary>
/// Loads scenes by name from builders registered at start-up (built in code, or from scene files).
/// A load activates at the end of a frame: the synchronous form at the end of the current frame, the
/// asynchronous form at the end of the next one (its progress stays at 0.9 while activation is held).
/// </summary>
public static class Scenes
{
    static World W => World.Current;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Registers (or replaces) the builder of a scene; it creates the scene's objects when the scene loads.</summary>
    public static void Register(string name, Action<Scene> build) => W.Scenes.Register(name, build);

    public static bool IsRegistered(string name) => W.Scenes.IsRegistered(name);

    public static int sceneCount => W.Scenes.Loaded.Count;

    public static Scene GetActiveScene() => W.Scenes.Active;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene.isKeptScene) return false;
        var old = W.Scenes.Active;
        W.Scenes.Active = scene;
        if (!ReferenceEquals(old, scene)) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    public static Scene GetSceneAt(int index) => W.Scenes.Loaded[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in W.Scenes.Loaded)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>Loads a registered scene at the end of this frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => W.Scenes.Request(name, mode, immediate: true);

    /// <summary>Loads a registered scene over the next frames; null (with an error logged) when it is unknown.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        W.Scenes.Request(name, mode, immediate: false);

    /// <summary>Loads a scene from a builder that is not registered (a scene read from a bundle).</summary>
    public static AsyncOperation LoadSceneAsync(string name, Action<Scene> build, LoadSceneMode mode = LoadSceneMode.Single) =>
        W.Scenes.Request(name, build, mode, immediate: false);

    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.isLoaded) return null;
        var op = new UnloadOperation();
        W.Scenes.Unload(W, scene);
        op.Finish();
        return op;
    }

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        return s is null ? null : UnloadSceneAsync(s);
    }

    internal static void RaiseLoaded(Scene s, LoadSceneMode mode)
    {
        try { sceneLoaded?.Invoke(s, mode); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void RaiseUnloaded(Scene s)
    {
        try { sceneUnloaded?.Invoke(s); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ClearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    sealed class UnloadOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
