using NorvexVR.Engine;

/// <summary>Draws another member's laser beam and tip from that member's received avatar frames.</summary>
public class WsPointer : Behaviour
{
    const float CastReach = 100f, EmptyReach = 300f;

    public SceneObject? positionMarker;
    public LayerMask excludeLayers;
    public LineRenderer? arcRenderer;
    /// <summary>The beam ends where that member's pen may draw.</summary>
    public bool drawenabled = true;
    /// <summary>Shown at the tip while the beam ends on a UI rectangle.</summary>
    public SceneObject? TipName;

    protected override void Awake() => arcRenderer = GetComponent<LineRenderer>();

    /// <summary>Places the beam after one applied frame of the member; <paramref name="LaserStart"/> is where the drawn beam begins.</summary>
    public void UpdatePath(WsAvatarFrameJian frame, Transform? LaserStart)
    {
        if (frame is null) return;
        if (frame.cp is { } pose)
        {
            transform.localPosition = pose.hrp;
            transform.localRotation = pose.hrr;
        }
        if (!frame.e)
        {
            if (IsAlive(arcRenderer)) arcRenderer!.enabled = false;
            if (IsAlive(positionMarker)) positionMarker!.SetActive(false);
            return;
        }
        Vector3 origin = transform.position, forward = transform.forward;
        // The cast reaches 100 m, but a beam into empty space is drawn 300 m long.
        RaycastHit[] hits = Physics.RaycastAll(origin, forward, CastReach, ~excludeLayers.value);
        Vector3 tip;
        if (hits.Length > 0)
        {
            RaycastHit nearest = VRSelector.Nearest(hits, transform);
            SceneObject hitObject = nearest.collider!.sceneObject;
            drawenabled = hitObject.GetComponent<VRUIsystemMenuMark>() is null;
            if (IsAlive(TipName)) TipName!.SetActive(hitObject.GetComponent<RectTransform>() is not null);
            tip = nearest.point + nearest.normal * 0.01f;
        }
        else
        {
            drawenabled = true;
            tip = origin + forward * EmptyReach;
        }
        if (IsAlive(positionMarker))
        {
            positionMarker!.transform.position = tip;
            positionMarker.SetActive(true);
        }
        if (!IsAlive(arcRenderer)) return;
        float scale = frame.ws.x;
        arcRenderer!.positionCount = 2;
        arcRenderer.SetPosition(0, IsAlive(LaserStart) ? LaserStart!.position : origin);
        arcRenderer.SetPosition(1, tip);
        arcRenderer.startWidth = scale * 0.004f;
        arcRenderer.endWidth = scale * 0.01f;
        arcRenderer.enabled = true;
    }
}
