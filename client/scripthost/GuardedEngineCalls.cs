/*
 * Stands between a script's engine call and the engine: a method asks whether the object concerned
 * lies in a fixed tree, and either forwards the call with its arguments unchanged or drops it. A
 * true answer from CheckHasDontDestroyComponentInParent means refused; the script then gets null,
 * or nothing happens for a void member. Calls that take a parent go through IntoFixed, and
 * reparenting also tests the moved object through OutOfFixed. Methods standing in for instance
 * members check the receiver before the test. Keeping an object across scene loads is never
 * forwarded.
 */
using NorvexVR.Engine;
using static DllHostBindings;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// What a guarded script domain calls in place of the engine members that can change a fixed host object:
/// its library's call sites are rewritten to these when it loads. Instance members take the receiver first.
/// </summary>
public static class GuardedEngineCalls
{
    /// <summary>
    /// These labels are built once and handed to the check to say which operation it is asked
    /// about.
    /// </summary>
    static readonly string addComponent = Name("SceneObject.AddComponent");
    static readonly string instantiate = Name("EngineObject.Instantiate");
    static readonly string destroy = Name("EngineObject.Destroy");
    static readonly string destroyImmediate = Name("EngineObject.DestroyImmediate");
    static readonly string setParentProperty = Name("Transform.set_parent");
    static readonly string setParent = Name("Transform.SetParent");
    static readonly string detachChildren = Name("Transform.DetachChildren");
    static readonly string setActive = Name("SceneObject.SetActive");
    /// <summary>
    /// Only a prefix: the UI helpers append their own method name at the call.
    /// </summary>
    static readonly string ui = Name("UIBuilder.");
    /// <summary>
    /// Unlike the labels above, this is a complete log message.
    /// </summary>
    static readonly string keepDisabled = Name("EngineObject.KeepAcrossSceneLoads") + " is disable";

    /// <summary>
    /// The type is not examined; only the place of the receiving object decides. A refused call
    /// returns null despite the non-null return type, so a script that uses the result at once
    /// fails there.
    /// </summary>
    public static Component AddComponent(SceneObject self, Type type)
    {
        Receiver(self);
        return CheckHasDontDestroyComponentInParent(self, ObjectOpration.Modified, addComponent) ? null! : self.AddComponent(type);
    }

    /// <summary>
    /// Repeats the test instead of going through the Type overload, so that the engine's own
    /// generic method runs and the result keeps its type.
    /// </summary>
    public static T AddComponent<T>(SceneObject self) where T : Component
    {
        Receiver(self);
        return CheckHasDontDestroyComponentInParent(self, ObjectOpration.Modified, addComponent) ? null! : self.AddComponent<T>();
    }

    /// <summary>
    /// Only the parent is tested, not the original: copying a fixed object to a place outside a
    /// fixed tree goes ahead.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        IntoFixed(parent, instantiate) ? null! : EngineObject.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        IntoFixed(parent, instantiate) ? null! : EngineObject.Instantiate(original, parent, worldPositionStays);

    /// <summary>
    /// Asks about deletion rather than modification. The object tested may be the marker's owner,
    /// but the engine still receives the object the script passed, with its delay.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!CheckHasDontDestroyComponentInParent(Tested(obj), ObjectOpration.Delete, destroy)) EngineObject.Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!CheckHasDontDestroyComponentInParent(Tested(obj), ObjectOpration.Delete, destroyImmediate)) EngineObject.DestroyImmediate(obj);
    }

    /// <summary>
    /// Assigning the property compiles to a call of its accessor, hence the method's name. Both
    /// ends are tested: the new parent must not be in a fixed tree and the moved object must not be
    /// leaving one. With a null value the first test passes and the second still applies.
    /// </summary>
    public static void set_parent(Transform self, Transform? value)
    {
        Receiver(self);
        if (IntoFixed(value, setParentProperty) || OutOfFixed(self, setParentProperty)) return;
        self.parent = value;
    }

    /// <summary>
    /// Follows the same two tests as the property setter, under its own label; worldPositionStays
    /// matters only once both have passed.
    /// </summary>
    public static void SetParent(Transform self, Transform? newParent, bool worldPositionStays)
    {
        Receiver(self);
        if (IntoFixed(newParent, setParent) || OutOfFixed(self, setParent)) return;
        self.SetParent(newParent, worldPositionStays);
    }

    /// <summary>
    /// Detaching moves the children out from under this transform, so the transform itself is
    /// tested as the object being modified.
    /// </summary>
    public static void DetachChildren(Transform self)
    {
        Receiver(self);
        if (!CheckHasDontDestroyComponentInParent(self.sceneObject, ObjectOpration.Modified, detachChildren)) self.DetachChildren();
    }

    /// <summary>
    /// Showing and hiding are treated alike: the value plays no part in the test.
    /// </summary>
    public static void SetActive(SceneObject self, bool value)
    {
        Receiver(self);
        if (!CheckHasDontDestroyComponentInParent(self, ObjectOpration.Modified, setActive)) self.SetActive(value);
    }

    // ---- host UI helpers that add a child under a parent the script names

    public static RectTransform CreateRect(string name, Transform parent, Vector2 position, Vector2 size) =>
        IntoFixed(parent, ui + "CreateRect") ? null! : UIBuilder.CreateRect(name, parent, position, size);

    /// <summary>
    /// Static in the engine too, so there is no receiver to check. A null parent passes the test
    /// and reaches the builder as it is.
    /// </summary>
    public static RectTransform CreateStretched(string name, Transform parent, float inset) =>
        IntoFixed(parent, ui + "CreateStretched") ? null! : UIBuilder.CreateStretched(name, parent, inset);

    public static Image CreateImage(string name, Transform parent, Vector2 position, Vector2 size, Color color) =>
        IntoFixed(parent, ui + "CreateImage") ? null! : UIBuilder.CreateImage(name, parent, position, size, color);

    public static Text CreateText(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize, TextAnchor alignment) =>
        IntoFixed(parent, ui + "CreateText") ? null! : UIBuilder.CreateText(name, parent, position, size, text, fontSize, alignment);

    /// <summary>
    /// The parent is tested before the builder runs, so a refused call leaves no half-built control
    /// behind.
    /// </summary>
    public static Button CreateButton(string name, Transform parent, Vector2 position, Vector2 size, string label, int fontSize) =>
        IntoFixed(parent, ui + "CreateButton") ? null! : UIBuilder.CreateButton(name, parent, position, size, label, fontSize);

    public static Toggle CreateToggle(string name, Transform parent, Vector2 position, Vector2 size, string label, bool isOn, int fontSize) =>
        IntoFixed(parent, ui + "CreateToggle") ? null! : UIBuilder.CreateToggle(name, parent, position, size, label, isOn, fontSize);

    public static Slider CreateSlider(string name, Transform parent, Vector2 position, Vector2 size, float value) =>
        IntoFixed(parent, ui + "CreateSlider") ? null! : UIBuilder.CreateSlider(name, parent, position, size, value);

    public static Scrollbar CreateScrollbar(string name, Transform parent, Vector2 position, Vector2 size, SliderDirection direction) =>
        IntoFixed(parent, ui + "CreateScrollbar") ? null! : UIBuilder.CreateScrollbar(name, parent, position, size, direction);

    /// <summary>
    /// On refusal the options sequence is not enumerated, so a lazy one has no effects.
    /// </summary>
    public static Dropdown CreateDropdown(string name, Transform parent, Vector2 position, Vector2 size, IEnumerable<string> options, int fontSize) =>
        IntoFixed(parent, ui + "CreateDropdown") ? null! : UIBuilder.CreateDropdown(name, parent, position, size, options, fontSize);

    public static InputField CreateInputField(string name, Transform parent, Vector2 position, Vector2 size, string placeholderText, int fontSize) =>
        IntoFixed(parent, ui + "CreateInputField") ? null! : UIBuilder.CreateInputField(name, parent, position, size, placeholderText, fontSize);

    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 position, Vector2 size, float contentHeight) =>
        IntoFixed(parent, ui + "CreateScrollView") ? null! : UIBuilder.CreateScrollView(name, parent, position, size, contentHeight);

    // ---- the tests

    // a new parent (or a copy's parent) inside a fixed tree; none is never blocked
    static bool IntoFixed(Transform? parent, string operation) =>
        EngineObject.IsAlive(parent) && CheckHasDontDestroyComponentInParent(parent!.sceneObject, ObjectOpration.Modified, operation);

    // a fixed object moved out of its tree would be free to destroy next
    static bool OutOfFixed(Transform self, string operation) =>
        EngineObject.IsAlive(self) && CheckHasDontDestroyComponentInParent(self.sceneObject, ObjectOpration.Modified, operation);

    // destroying the keep-alive marker would free its whole tree, so the marker counts as its object
    static EngineObject? Tested(EngineObject? obj) =>
        obj is Component c && EngineObject.IsAlive(c) && c.GetType().Name == KeepAliveMarker ? c.sceneObject : obj;

    // the rewritten call was an instance call, which fails on a null receiver before anything else happens
    static void Receiver(object? self)
    {
        // Tests the reference alone, so an engine object that is destroyed but still referenced
        // passes here and is left to the later steps.
        if (self is null) throw new NullReferenceException();
    }

    /// <summary>
    /// The argument is ignored, so a call with null logs the same error line and throws nothing.
    /// </summary>
    public static void KeepAcrossSceneLoads(EngineObject? obj) => NorvexVR.Engine.Debug.LogError(keepDisabled);
}
