using NorvexVR.Engine;

/// <summary>
/// Prepares its subtree for the selectors when its first frame begins: buttons, input fields and toggles get
/// box colliders from their rectangles, and every control and collider below it (inactive ones included) is
/// marked as a UI element, and as a system menu while <see cref="IsSystemMenu"/> is set.
/// </summary>
public class VRUISelectorProxy : Behaviour
{
    public bool IsSystemMenu = true;

    protected override void Start() => Init();

    /// <summary>Prepares the subtree now; running it twice changes nothing.</summary>
    public void Init() => Prepare(transform, IsSystemMenu);

    /// <summary>The selector's UI preparation of a subtree; menus and the big screen run it on their canvases too.</summary>
    public static void Prepare(Transform root, bool isSystemMenu)
    {
        foreach (Button button in root.GetComponentsInChildren<Button>(includeInactive: true)) PrepareControl(button.sceneObject, isSystemMenu);
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var so = collider.sceneObject;
            if (isSystemMenu) Mark<VRUIsystemMenuMark>(so);
            Mark<VRUISelectorMark>(so);
        }
        foreach (InputField field in root.GetComponentsInChildren<InputField>(includeInactive: true)) PrepareControl(field.sceneObject, isSystemMenu);
        foreach (Toggle toggle in root.GetComponentsInChildren<Toggle>(includeInactive: true)) PrepareControl(toggle.sceneObject, isSystemMenu);
    }

    static void PrepareControl(SceneObject control, bool isSystemMenu)
    {
        if (control.GetComponent<BoxCollider>() is null)
        {
            BoxCollider box = control.AddComponent<BoxCollider>();
            if (control.GetComponent<RectTransform>() is { } rect) box.size = new Vector3(rect.rect.width, rect.rect.height, 0.02f);
            if (isSystemMenu) Mark<VRUIsystemMenuMark>(control);
        }
        Mark<VRUISelectorMark>(control);
    }

    static void Mark<T>(SceneObject obj) where T : Component
    {
        if (obj.GetComponent<T>() is null) obj.AddComponent<T>();
    }
}
