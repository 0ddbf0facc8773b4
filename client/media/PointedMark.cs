using NorvexVR.Engine;

/// <summary>
/// A mark the laser can choose: pointed it grows to 1.6 times its start width on every axis with a bounce,
/// left it shrinks back, both over 0.6 s; the right trigger while pointed chooses it.
/// </summary>
public abstract class PointedMark : Behaviour
{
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

    /// <summary>The trigger was pressed while this mark was pointed at.</summary>
    protected abstract void Choose();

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
        if (pointed) Choose();
    }
}
