using NorvexVR.Engine;

/// <summary>
/// Prepares its subtree for the selectors when its first frame begins: buttons, input fields and toggles without
/// a collider get a box over their rectangle, then every collider below it (inactive ones included) is marked as
/// a UI element, and as a system menu while <see cref="IsSystemMenu"/> is set.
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
        foreach (var control in root.GetComponentsInChildren<Selectable>(includeInactive: true))
            if (control is Button or InputField or Toggle) AddRectCollider(control.sceneObject);
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var so = collider.sceneObject;
            if (so.GetComponent<VRUISelectorMark>() is null) so.AddComponent<VRUISelectorMark>();
            if (isSystemMenu && so.GetComponent<VRUIsystemMenuMark>() is null) so.AddComponent<VRUIsystemMenuMark>();
        }
    }

    // A box over the control's rectangle, standing a little proud of its canvas so that rays meet it first.
    static void AddRectCollider(SceneObject so)
    {
        const float ControlDepth = 2f; // in the canvas's units (pixels)
        if (so.GetComponent<Collider>() is not null || so.GetComponent<RectTransform>() is not { } rt) return;
        Rect r = rt.rect;
        var box = so.AddComponent<BoxCollider>();
        box.size = new Vector3(r.width, r.height, ControlDepth);
        box.center = new Vector3(r.center.x, r.center.y, 0f);
    }
}
