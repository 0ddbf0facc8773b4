namespace NorvexVR.Engine;

/// <summary>
/// An action working on a component of its target object. <see cref="UpdateCache"/> looks the component up
/// again only when the target object changed, so per-frame actions keep it.
/// </summary>
public abstract class ComponentAction<T> : StateAction where T : Component
{
    SceneObject? cachedObject;

    /// <summary>The component found on the last target, or none.</summary>
    protected T? Cached { get; private set; }

    /// <summary>True when <paramref name="target"/> has a <typeparamref name="T"/>, which is then <see cref="Cached"/>.</summary>
    protected bool UpdateCache(SceneObject? target)
    {
        if (!EngineObject.IsAlive(target))
        {
            cachedObject = null;
            Cached = null;
            return false;
        }
        if (!ReferenceEquals(target, cachedObject) || !EngineObject.IsAlive(Cached))
        {
            cachedObject = target;
            Cached = target!.GetComponent<T>();
        }
        return Cached is not null;
    }
}
