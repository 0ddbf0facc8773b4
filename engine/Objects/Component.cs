namespace NorvexVR.Engine;

/// <summary>A part of a scene object. Components are created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    SceneObject? owner;

    internal void Attach(SceneObject so) => owner = so;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject sceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => sceneObject.transform;

    public override string name { get => sceneObject.name; set => sceneObject.name = value; }

    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => sceneObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false) => sceneObject.SendMessage(methodName, value, requireReceiver);

    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate{T}(T)"/> copied the fields, to copy engine-side state.</summary>
    protected internal virtual void CopyFrom(Component original, Func<EngineObject?, EngineObject?> remap) { }

    /// <summary>Destroys the assets this component made for itself (a baked mesh, a private copy); runs once, at its destruction.</summary>
    internal virtual void ReleaseOwned() { }
}
