using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// Turns a click on a web canvas (a <see cref="VRWebCanvasMarker"/>) into a page position: two fractions of the
/// canvas width and height from its reference corner, posted as <see cref="VrDispMessageType.WebCanvasClick"/>.
/// A laser click is taken where the selector's hit marker is; a tap or mouse click is cast through the camera.
/// </summary>
public class VRWebVectorController : Behaviour
{
    const float Reach = 500f;

    public LayerMask excludeLayers;
    public Camera? maincam;

    Action<int>? viewHandler;

    protected override void Start()
    {
        MessageDispatcher.AddListener(nameof(VRPointObjEventType.VRPointClick), OnClick, immediate: true);
        TakeCamera();
        viewHandler = _ => TakeCamera();
        OwnAvatar.Sources.AddViewModeChangeHandle(viewHandler);
    }

    protected override void OnDestroy()
    {
        if (viewHandler is not null) OwnAvatar.Sources.RemoveViewModeChangeHandle(viewHandler);
        viewHandler = null;
        MessageDispatcher.RemoveListener(nameof(VRPointObjEventType.VRPointClick), OnClick, immediate: true);
    }

    void TakeCamera()
    {
        if (mStaticThings.I?.GetCurrentMainCamera() is { } t && IsAlive(t)) maincam = t.GetComponent<Camera>();
    }

    void OnClick(IMessage m)
    {
        if (m.Data is not SceneObject so || !IsAlive(so) || so.GetComponent<VRWebCanvasMarker>() is not { } canvas) return;
        switch (m.Sender)
        {
            case null:
                if (GameManager.Instance?.selector?.positionMarker is { } marker && IsAlive(marker))
                    CalcWebvector(marker.transform.position, canvas);
                break;
            case Vector2 screen:
                detectmouse(screen, canvas);
                break;
            case Vector3 screen3:
                detectmouse(screen3, canvas);
                break;
        }
    }

    /// <summary>Casts through the screen position (depth 0) and reports where the ray meets something; nothing without a camera or a hit.</summary>
    public void detectmouse(Vector2 screenPosition, VRWebCanvasMarker canvas) => detectmouse(new Vector3(screenPosition.x, screenPosition.y, 0f), canvas);

    public void detectmouse(Vector3 screenPosition, VRWebCanvasMarker canvas)
    {
        if (!IsAlive(maincam)) return;
        var ray = maincam!.ScreenPointToRay(screenPosition);
        // A ray that meets nothing within reach has no point on the canvas: no click is reported.
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, Reach, ~(int)excludeLayers)) return;
        CalcWebvector(hit.point, canvas);
    }

    /// <summary>Posts the fractions (u, v) of <paramref name="point"/> across the canvas; nothing when its pins coincide.</summary>
    public void CalcWebvector(Vector3 point, VRWebCanvasMarker canvas)
    {
        if (canvas.pinmark is not { Count: >= 3 } pins || pins.Take(3).Any(p => !IsAlive(p))) return;
        Vector3 a = pins[0]!.transform.position, b = pins[1]!.transform.position, c = pins[2]!.transform.position;
        float width = (a - b).magnitude, height = (a - c).magnitude;
        if (!(width > 0f) || !(height > 0f))
        {
            Debug.LogWarning("Web canvas " + canvas.webid + ": its corner pins coincide, no click position");
            return;
        }
        var uv = new Vector2(DistanceFromPoint2Line(point, a, c) / width, DistanceFromPoint2Line(point, a, b) / height);
        MessageDispatcher.Post(nameof(VrDispMessageType.WebCanvasClick), canvas, uv, 0f);
    }

    /// <summary>The distance from <paramref name="p"/> to the line through p1 and p2; with p1 = p2, the distance to p1.</summary>
    public float DistanceFromPoint2Line(Vector3 p, Vector3 p1, Vector3 p2)
    {
        var dir = p2 - p1;
        float len = dir.magnitude;
        if (len == 0f) return (p - p1).magnitude;
        return Vector3.Cross(p - p1, dir).magnitude / len;
    }
}
