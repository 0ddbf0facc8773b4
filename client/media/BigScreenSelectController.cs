using NorvexVR.Engine;

/// <summary>
/// A placement mark of the big screen: pointed by the laser it grows to 1.6 times its start width on every
/// axis, and the right trigger then moves the screen here with the mark's curvature and start scale.
/// </summary>
public class BigScreenSelectController : Behaviour
{
    public int ScreenAngle;
    public bool pointed;
    public Vector3 startscale;

    protected override void Start()
    {
        startscale = transform.localScale;
        MessageDispatcher.AddListener(nameof(VRPointObjEventType.VRPointEnter), OnEnter, immediate: true);
        MessageDispatcher.AddListener(nameof(VRPointObjEventType.VRPointExit), OnExit, immediate: true);
        MessageDispatcher.AddListener(nameof(CommonVREventType.VRRaw_RightTrigger), OnTrigger, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(VRPointObjEventType.VRPointEnter), OnEnter, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VRPointObjEventType.VRPointExit), OnExit, immediate: true);
        MessageDispatcher.RemoveListener(nameof(CommonVREventType.VRRaw_RightTrigger), OnTrigger, immediate: true);
    }

    bool IsMine(IMessage m) => m.Data is SceneObject so && ReferenceEquals(so, sceneObject);

    void OnEnter(IMessage m)
    {
        if (!IsMine(m)) return;
        pointed = true;
        Tweens.Kill(transform);
        transform.TweenScale(1.6f * startscale.x, 0.6f).SetEase(Ease.OutBounce);
    }

    void OnExit(IMessage m)
    {
        if (!IsMine(m)) return;
        pointed = false;
        Tweens.Kill(transform);
        transform.TweenScale(startscale, 0.6f);
    }

    void OnTrigger(IMessage m)
    {
        if (!pointed) return;
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenEndAnchor), this, new WsBigScreen
        {
            id = mStaticThings.I?.mAvatarID,
            enabled = true,
            angle = ScreenAngle,
            position = transform.position,
            rotation = transform.rotation,
            scale = startscale,
        }, 0f);
    }
}
