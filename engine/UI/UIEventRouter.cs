namespace NorvexVR.Engine;

/// <summary>Delivers UI events to the handler components of an object, or of the nearest parent that has one.</summary>
public static class UIEventRouter
{
    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="target"/> implementing T; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.destroyed || !target.activeInHierarchy) return false;
        bool any = false;
        foreach (var c in target.components.ToArray())
        {
            if (c is not T handler || c.destroyed || c is Behaviour { isActiveAndEnabled: false }) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }

    /// <summary>The object itself or its nearest parent with an enabled T handler.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    /// <summary>Delivers to the first object from <paramref name="start"/> upwards that handles T; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    static bool HasHandler<T>(SceneObject so) where T : class
    {
        if (so.destroyed || !so.activeInHierarchy) return false;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && !comps[i].destroyed && comps[i] is not Behaviour { isActiveAndEnabled: false }) return true;
        return false;
    }
}
