using NorvexVR.Engine;
using static DllHostBindings;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// What a guarded script domain calls in place of the engine members that can change a fixed host object:
/// its library's call sites are rewritten to these when it loads. Instance members take the receiver first.
/// </summary>
public static class GuardedEngineCalls
{
    static readonly string addComponent = Name("SceneObject.AddComponent");
    static readonly string instantiate = Name("EngineObject.Instantiate");
    static readonly string destroy = Name("EngineObject.Destroy");
    static readonly string destroyImmediate = Name("EngineObject.DestroyImmediate");
    static readonly string setParentProperty = Name("Transform.set_parent");
    static readonly string setParent = Name("Transform.SetParent");
    static readonly string detachChildren = Name("Transform.DetachChildren");
    static readonly string keepDisabled = Name("EngineObject.KeepAcrossSceneLoads") + " is disable";

    public static Component AddComponent(SceneObject self, Type type)
    {
        Receiver(self);
        return CheckHasDontDestroyComponentInParent(self, ObjectOpration.Modified, addComponent) ? null! : self.AddComponent(type);
    }

    public static T AddComponent<T>(SceneObject self) where T : Component
    {
        Receiver(self);
        return CheckHasDontDestroyComponentInParent(self, ObjectOpration.Modified, addComponent) ? null! : self.AddComponent<T>();
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
    {
        if (EngineObject.IsAlive(parent) && CheckHasDontDestroyComponentInParent(parent!.sceneObject, ObjectOpration.Modified, instantiate)) return null!;
        return EngineObject.Instantiate(original, position, rotation, parent);
    }

    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!CheckHasDontDestroyComponentInParent(obj, ObjectOpration.Delete, destroy)) EngineObject.Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!CheckHasDontDestroyComponentInParent(obj, ObjectOpration.Delete, destroyImmediate)) EngineObject.DestroyImmediate(obj);
    }

    public static void set_parent(Transform self, Transform? value)
    {
        Receiver(self);
        if (EngineObject.IsAlive(value) && CheckHasDontDestroyComponentInParent(value!.sceneObject, ObjectOpration.Modified, setParentProperty)) return;
        self.parent = value;
    }

    public static void SetParent(Transform self, Transform? newParent, bool worldPositionStays)
    {
        Receiver(self);
        if (EngineObject.IsAlive(newParent) && CheckHasDontDestroyComponentInParent(newParent!.sceneObject, ObjectOpration.Modified, setParent)) return;
        self.SetParent(newParent, worldPositionStays);
    }

    public static void DetachChildren(Transform self)
    {
        Receiver(self);
        if (!CheckHasDontDestroyComponentInParent(self.sceneObject, ObjectOpration.Modified, detachChildren)) self.DetachChildren();
    }

    // the rewritten call was an instance call, which fails on a null receiver before anything else happens
    static void Receiver(object? self)
    {
        if (self is null) throw new NullReferenceException();
    }

    public static void KeepAcrossSceneLoads(EngineObject? obj) => NorvexVR.Engine.Debug.LogError(keepDisabled);
}
