using NorvexVR.Engine;

/// <summary>The direction a culled list scrolls in.</summary>
public enum Axis
{
    Horizontal = 0,
    vertical = 1,
}

/// <summary>
/// Hides the contents of scroll-list items outside the view, on every eighth frame: the item's first child
/// and its script component are switched off while the item's centre lies beyond half the summed sizes.
/// </summary>
public class DistanceCheck : Behaviour
{
    public Axis axis;
    public ScrollRect? scrollRect;
    readonly List<ItemChaild> items = new();

    public class ItemChaild
    {
        public RectTransform? item;
        public SceneObject? Child;
        public GeneralDllBehavior? itemScript;
    }

    protected override void Awake() => scrollRect ??= GetComponentInParent<ScrollRect>();

    protected override void Update()
    {
        if (Time.frameCount % 8 == 0) CheckItems();
    }

    /// <summary>One culling pass: new children become items, then each item is shown or hidden.</summary>
    public void CheckItems()
    {
        RectTransform? own = GetComponent<RectTransform>();
        Transform? content = scrollRect?.content?.transform;
        if (own is null || content is null) return;
        for (int i = items.Count; i < content.childCount; i++)
        {
            Transform child = content.GetChild(i);
            items.Add(new ItemChaild
            {
                item = child.GetComponent<RectTransform>(),
                Child = child.childCount > 0 ? child.GetChild(0).sceneObject : null,
                itemScript = child.GetComponent<GeneralDllBehavior>(),
            });
        }
        foreach (ItemChaild entry in items)
        {
            if (entry.item is not { } rect || !IsAlive(rect) || !rect.sceneObject.activeInHierarchy) continue;
            Vector3 at = transform.InverseTransformPoint(rect.transform.position);
            bool outside = axis == Axis.Horizontal
                ? Math.Abs(at.x) > (own.rect.width + rect.rect.width) / 2f
                : Math.Abs(at.y) > (own.rect.height + rect.rect.height) / 2f;
            if (IsAlive(entry.Child)) entry.Child!.SetActive(!outside);
            if (IsAlive(entry.itemScript)) entry.itemScript!.enabled = !outside;
        }
    }
}

/// <summary>Switches off the box colliders of member rows scrolled out of the view, so that the laser cannot click them.</summary>
public class AvatarScrollBarBoundary : Behaviour
{
    public ScrollRect? scrollRect;
    readonly List<AvatarsItem> items = new();

    public class AvatarsItem
    {
        public RectTransform? Item;
        public BoxCollider? ItemBoxCollider;
    }

    protected override void Awake() => scrollRect ??= GetComponent<ScrollRect>() ?? GetComponentInParent<ScrollRect>();

    protected override void Update()
    {
        if (Time.frameCount % 8 != 0) return;
        Transform? content = scrollRect?.content?.transform;
        RectTransform? viewport = transform.childCount > 0 ? transform.GetChild(0).GetComponent<RectTransform>() : null;
        if (content is null || viewport is null) return;
        for (int i = items.Count; i < content.childCount; i++)
        {
            Transform child = content.GetChild(i);
            items.Add(new AvatarsItem
            {
                Item = child.GetComponent<RectTransform>(),
                ItemBoxCollider = child.sceneObject.GetComponentInChildren<BoxCollider>(true),
            });
        }
        foreach (AvatarsItem entry in items)
        {
            if (entry.Item is not { } rect || !IsAlive(rect) || !IsAlive(entry.ItemBoxCollider)) continue;
            float distance = viewport.transform.InverseTransformPoint(rect.transform.position).magnitude;
            entry.ItemBoxCollider!.enabled = distance <= (viewport.rect.height + rect.rect.height) / 2f;
        }
    }
}
