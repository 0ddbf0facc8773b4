namespace NorvexVR.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and converts to false,
/// so <c>obj == null</c> and <c>if (obj)</c> are the liveness test; <see cref="IsAlive"/> says the same for
/// code that holds the object as a plain reference.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    internal bool destroyed;
    internal bool destroyQueued;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>Unique per process; never reused.</summary>
    public int InstanceId { get; }

    public abstract string name { get; set; }

    public int GetInstanceID() => InstanceId;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a), aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Gives up what an asset holds outside managed memory (GPU objects); runs once, when it is destroyed.</summary>
    internal virtual void ReleaseResources() { }

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        World.Current.QueueDestroy(obj!, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        World.Current.DestroyNow(obj!);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void KeepAcrossSceneLoads(EngineObject? obj)
    {
        var so = obj switch { SceneObject s => s, Component c => c.sceneObject, _ => null };
        if (!IsAlive(so)) return;
        World.Current.Scenes.Keep(so!.transform.root.sceneObject);
    }

    /// <summary>Deep-clones a scene object (or the object of a component) with every reference inside the copy remapped.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Clone(original, null, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Clone(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Clone(original, parent, true, (position, rotation));

    /// <summary>The first live component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var so in World.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !so.activeInHierarchy) continue;
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var so in World.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !so.activeInHierarchy) continue;
            so.GetComponents(list, append: true);
        }
        return list.ToArray();
    }
}
