using NorvexVR.Engine;

/// <summary>
/// Prepares its subtree for the selectors when its first frame begins: every collider below it (inactive ones
/// included) is marked as a UI element, and as a system menu while <see cref="IsSystemMenu"/> is set.
/// </summary>
public class VRUISelectorProxy : Behaviour
{
    public bool IsSystemMenu = true;

    protected override void Start() => Prepare(transform, IsSystemMenu);

    /// <summary>The selector's UI preparation of a subtree; menus and the big screen run it on their canvases too.</summary>
    public static void Prepare(Transform root, bool isSystemMenu)
    {
        // Buttons, input fields and toggles get their box colliders here once the UI widgets exist.
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var so = collider.sceneObject;
            if (so.GetComponent<VRUISelectorMark>() is null) so.AddComponent<VRUISelectorMark>();
            if (isSystemMenu && so.GetComponent<VRUIsystemMenuMark>() is null) so.AddComponent<VRUIsystemMenuMark>();
        }
    }
}
