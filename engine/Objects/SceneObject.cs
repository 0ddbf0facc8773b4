using System.Reflection;

namespace NorvexVR.Engine;

/// <summary>A named node of a scene: a transform, ordered children and components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    string objectName;
    bool selfActive = true;
    internal bool activeInHierarchyCached;
    internal Scene? ownerScene; // set on roots only; children take their root's scene
    internal OwnedAssets? ownedAssets;

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, (Scene?)null) { }

    public SceneObject(string name, params Type[] componentTypes) : this(name, (Scene?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal SceneObject(string name, Scene? scene)
    {
        objectName = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        var world = World.Current;
        world.Scenes.AddRoot(this, scene ?? world.Scenes.CreationTarget);
        activeInHierarchyCached = true;
    }

    public override string name { get => objectName; set => objectName = value ?? ""; }

    /// <summary>Makes this object one holder of an imported model's assets.</summary>
    internal void Own(OwnedAssets assets)
    {
        ownedAssets = assets;
        assets.Hold();
    }

    internal void ReleaseOwnedAssets(World world)
    {
        var a = ownedAssets;
        ownedAssets = null;
        a?.Drop(world);
    }

    public Transform transform { get; }

    public int layer { get; set; }

    /// <summary>The tag of an object nobody tagged.</summary>
    public const string DefaultTag = "untagged";

    public string tag { get; set; } = DefaultTag;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public bool activeSelf => selfActive;

    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene scene => transform.root.sceneObject.ownerScene!;

    /// <summary>Activates or deactivates the object; behaviours below it get their enable or disable callbacks.</summary>
    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed) return;
        selfActive = value;
        var parent = transform.parent;
        RefreshActive(parent is null || parent.sceneObject.activeInHierarchyCached);
    }

    internal void RefreshActive(bool parentActive)
    {
        bool now = parentActive && selfActive;
        if (now == activeInHierarchyCached) return;
        activeInHierarchyCached = now;
        var world = World.Current;
        if (now)
        {
            // Awake for the whole subtree first would differ from per-object order; per object matches creation.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) world.Activate(b);
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) world.Deactivate(b, objectDeactivated: true);
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.RefreshActive(now);
    }

    internal void DeactivateForClone()
    {
        selfActive = false;
        activeInHierarchyCached = false;
    }

    internal void ActivateClone(bool active)
    {
        selfActive = active;
        var parent = transform.parent;
        RefreshActive(parent is null || parent.sceneObject.activeInHierarchyCached);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; its Awake and OnEnable run inside this call when the object is active.</summary>
    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one transform.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b && activeInHierarchy) World.Current.Activate(b);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    /// <summary>Finds a component by its type's simple or full name among the object's components.</summary>
    public Component? GetComponent(string typeName)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var t = components[i].GetType();
            if ((t.Name == typeName || t.FullName == typeName) && !components[i].destroyed) return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list, append: true);
        return list.ToArray();
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) list.Add(components[i]);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results, bool append = false) where T : class
    {
        if (!append) results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>As above, into <paramref name="results"/> (cleared first): nothing allocated when it is big enough.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list, append: true);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.sceneObject.activeInHierarchy) continue;
            var c = t.sceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
            if (includeInactive || t.sceneObject.activeInHierarchy) t.sceneObject.GetComponents(list, append: true);
        return list.ToArray();
    }

    /// <summary>Calls the method of that name on every behaviour of this object (no argument, or the one given).</summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false)
    {
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            var m = MethodCache.Find(b.GetType(), methodName, value);
            if (m is null) continue;
            received = true;
            try { m.Invoke(b, m.GetParameters().Length == 0 ? null : [value]); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
        if (!received && requireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver on '{name}'.");
    }

    /// <summary>
    /// The host-to-object message call: finds an active object by name and calls <paramref name="methodName"/>
    /// with <paramref name="text"/> on its behaviours. Logs an error when no such object exists.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string text)
    {
        var so = Find(objectName);
        if (so is null) { Debug.LogError($"SendMessage: no object named '{objectName}' for {methodName}."); return; }
        so.SendMessage(methodName, text, requireReceiver: true);
    }

    /// <summary>
    /// Finds an active object by name, or by slash path from a root ("Root/Child"; a leading "/" anchors at a root).
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var root in World.Current.Scenes.AllRoots())
            {
                if (root.name != rootName || !root.activeInHierarchy) continue;
                var t = slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
                if (t is not null && t.sceneObject.activeInHierarchy) return t.sceneObject;
            }
            if (nameOrPath[0] == '/') return null;
        }
        foreach (var so in World.Current.Scenes.AllObjects())
            if (so.name == nameOrPath && so.activeInHierarchy) return so;
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var so in World.Current.Scenes.AllObjects())
            if (so.activeInHierarchy && so.CompareTag(tag)) return so;
        return null;
    }

    public static SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var so in World.Current.Scenes.AllObjects())
            if (so.activeInHierarchy && so.CompareTag(tag)) list.Add(so);
        return list.ToArray();
    }
}
