/*
 * Turns right-hand input into movement of a ScrollRect, in two independent ways. A grab that
 * starts inside the view stores the laser's local point, and Update then shifts the content by
 * that point's change each frame until release, even past the view's edge. A stick message nudges
 * the scrollbars instead; it needs the laser inside the view but no grab. Both measure the laser
 * in the ScrollRect's local space, and both listen only while the component is enabled.
 */
using NorvexVR.Engine;

/// <summary>Scrolls a scroll view by grabbing it with the laser or by pushing the right stick while pointing at it.</summary>
public class VRScrollControl : Behaviour
{
    /// <summary>How far a stick push moves a scrollbar per event.</summary>
    public const float StickStep = 0.001f;

    public ScrollRect? ScrollRect;
    public bool isGrab;
    Vector3 lastPoint;

    static readonly string[] ignored =
    [
        CommonVREventType.VR_LefStickAxis.ToString(), CommonVREventType.VR_Left_GrabDown.ToString(),
        CommonVREventType.VR_Left_GrabUp.ToString(), WsMessageType.RecieveCChangeObj.ToString(),
    ];

    protected override void Start()
    {
        if (GetComponent<BoxCollider>() is null)
        {
            // The box takes the rectangle's size once, here; a collider already present is left as
            // it is.
            BoxCollider box = sceneObject.AddComponent<BoxCollider>();
            if (GetComponent<RectTransform>() is { } rect) box.size = new Vector3(rect.rect.width, rect.rect.height, 1f);
        }
    }

    protected override void OnEnable()
    {
        MessageDispatcher.AddListener(CommonVREventType.VR_RightStickAxis.ToString(), OnStick, immediate: true);
        MessageDispatcher.AddListener(CommonVREventType.VR_Right_GrabDown.ToString(), OnGrabDown, immediate: true);
        MessageDispatcher.AddListener(CommonVREventType.VR_Right_GrabUp.ToString(), OnGrabUp, immediate: true);
        foreach (string name in ignored) MessageDispatcher.AddListener(name, Ignore, immediate: true);
    }

    protected override void OnDisable()
    {
        MessageDispatcher.RemoveListener(CommonVREventType.VR_RightStickAxis.ToString(), OnStick, immediate: true);
        MessageDispatcher.RemoveListener(CommonVREventType.VR_Right_GrabDown.ToString(), OnGrabDown, immediate: true);
        MessageDispatcher.RemoveListener(CommonVREventType.VR_Right_GrabUp.ToString(), OnGrabUp, immediate: true);
        foreach (string name in ignored) MessageDispatcher.RemoveListener(name, Ignore, immediate: true);
        // A release that comes while disabled is not heard, so the grab ends here; otherwise
        // Update would go on dragging from the old lastPoint after re-enabling.
        isGrab = false;
    }

    static void Ignore(IMessage message) { }

    void OnGrabDown(IMessage message)
    {
        if (LaserInView(out Vector3 local))
        {
            lastPoint = local;
            isGrab = true;
        }
    }

    void OnGrabUp(IMessage message) => isGrab = false;

    void OnStick(IMessage message)
    {
        if (ScrollRect is null || !TryAxis(message.Data, out Vector2 axis) || !LaserInView(out _)) return;
        // An axis.x of 0.5 adds 0.0005 to the scrollbar's value per message, so the speed depends
        // on how often messages arrive.
        if (ScrollRect.horizontal && ScrollRect.horizontalScrollbar is { } h) h.value += axis.x * StickStep;
        if (ScrollRect.vertical && ScrollRect.verticalScrollbar is { } v) v.value += axis.y * StickStep;
    }

    protected override void Update()
    {
        if (!isGrab || ScrollRect is null || !TryLocalLaser(out Vector3 local)) return;
        // A rise of more than 10 in local z skips the frame and leaves lastPoint alone. With
        // lastPoint.z at 0, a laser at z 12 moves nothing; back at z 4, the content moves by the
        // whole x and y change since the last accepted point.
        if (local.z - lastPoint.z > 10f) return;
        RectTransform? content = ScrollRect.content;
        if (content is not null)
        {
            Vector2 at = content.anchoredPosition;
            if (ScrollRect.horizontal) at.x += local.x - lastPoint.x;
            if (ScrollRect.vertical) at.y += local.y - lastPoint.y;
            content.anchoredPosition = at;
        }
        lastPoint = local;
    }

    bool TryLocalLaser(out Vector3 local)
    {
        local = default;
        Transform? laser = mStaticThings.I?.LaserPoint;
        if (ScrollRect is null || !IsAlive(laser)) return false;
        local = ScrollRect.transform.InverseTransformPoint(laser!.position);
        return true;
    }

    bool LaserInView(out Vector3 local)
    {
        if (!TryLocalLaser(out local) || ScrollRect!.GetComponent<RectTransform>() is not { } rect) return false;
        // Distances run from the ScrollRect's local origin and the edge counts as outside: a width
        // of 400 accepts x between -200 and 200, both excluded.
        return Math.Abs(local.x) < rect.rect.width / 2f && Math.Abs(local.y) < rect.rect.height / 2f;
    }

    static bool TryAxis(object? data, out Vector2 axis)
    {
        switch (data)
        {
            case Vector2 v: axis = v; return true;
            case float[] { Length: >= 2 } f: axis = new Vector2(f[0], f[1]); return true;
            default: axis = default; return false;
        }
    }
}
