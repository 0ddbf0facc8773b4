/*
 * Drives the mouth blend shape of a face from the voice level in the driver's avatar frames.
 * OnEnable finds the renderers, blend shape indices and driver; Update then compares each frame's
 * volume with the threshold and starts Open when speech begins. Open and Close hand over to each
 * other through their tweens' completion callbacks for as long as isSpeaking stays true. The
 * tweens only change variable, and Update copies it to the renderers.
 */
using NorvexVR.Engine;

/// <summary>
/// Opens and closes the mouth, over and over, while the member's voice level in its avatar frames is above
/// <see cref="minVolume"/>; the teeth open half as far.
/// </summary>
public class MouthControl0 : Behaviour
{
    public FaceControl? faceControl;
    public int minVolume = 2;
    public SkinnedMeshRenderer? _headSkr;
    public SkinnedMeshRenderer? _teethSkr;
    public int _mouthblendShapeIndex = -1;
    public int _teethblendShapeIndex = -1;
    public bool isSpeaking;
    public float mouthMaxWeidth = 1f;
    public float duration = 0.3f;
    public Tween? tween;
    public float variable;
    public CustomAvatarDriver? customAvatarDriver;

    protected override void OnEnable()
    {
        if (faceControl is not null && IsAlive(faceControl))
        {
            mouthMaxWeidth = faceControl.mouthMaxWeidth;
            // A live body mesh wins over the head mesh, and with one in use no separate teeth
            // renderer is looked up.
            SceneObject? body = faceControl.bodymesh is not null && IsAlive(faceControl.bodymesh) ? faceControl.bodymesh : null;
            SceneObject? head = body ?? (faceControl.headmesh is not null && IsAlive(faceControl.headmesh) ? faceControl.headmesh : null);
            if (head is not null)
            {
                _headSkr = head.GetComponent<SkinnedMeshRenderer>();
                Mesh? mesh = _headSkr?.sharedMesh;
                _mouthblendShapeIndex = mesh?.GetBlendShapeIndex(faceControl.mouthBlendShapeName) ?? -1;
                // Without a usable mouth shape the component switches itself off, so Update stops
                // and the driver is not looked up.
                if (_headSkr is null || mesh is null || _mouthblendShapeIndex == -1)
                {
                    enabled = false;
                    return;
                }
            }
            if (body is null && faceControl.teethmesh is not null && IsAlive(faceControl.teethmesh))
            {
                SkinnedMeshRenderer? teeth = faceControl.teethmesh.GetComponent<SkinnedMeshRenderer>();
                if (teeth?.sharedMesh is { } teethMesh)
                {
                    _teethSkr = teeth;
                    _teethblendShapeIndex = teethMesh.GetBlendShapeIndex(faceControl.teethBlendShapeName);
                }
            }
            customAvatarDriver = faceControl.GetComponentInParent<CustomAvatarDriver>(true);
        }
        Reinit();
    }

    protected override void OnDisable() => StopTween();

    protected override void OnDestroy() => StopTween();

    /// <summary>Silent, mouth shut.</summary>
    public void Reinit()
    {
        StopTween();
        isSpeaking = false;
        variable = 0f;
    }

    protected override void Update()
    {
        if (_mouthblendShapeIndex < 0 || faceControl is null || !IsAlive(faceControl)
            || customAvatarDriver is null || !IsAlive(customAvatarDriver))
            return;
        WsAvatarFrameJian? frame = customAvatarDriver.GetAvatarFrameData();
        if (frame is null)
            return;
        // The comparison is strict: with the default threshold of 2, volume 2 counts as silent and
        // 3 as speaking.
        bool speaking = minVolume < frame.vol;
        // Only the change from silent to speaking starts the cycle; calling Open on every speaking
        // frame would keep resetting the mouth to 0.
        if (speaking && !isSpeaking)
            Open();
        if (speaking != isSpeaking)
            Debug.LogDebug($"Mouth of {customAvatarDriver.GetAvatarId()}: {(speaking ? "moving" : "still")}");
        isSpeaking = speaking;
        if (_headSkr is not null)
        {
            FaceControl.DoSetBlendShapeWeight(_headSkr, _mouthblendShapeIndex, variable);
            if (faceControl.bodymesh is null && _teethSkr is not null && _teethblendShapeIndex >= 0)
                FaceControl.DoSetBlendShapeWeight(_teethSkr, _teethblendShapeIndex, variable * 0.5f);
        }
    }

    void Open()
    {
        StopTween();
        variable = 0f;
        // With the defaults the mouth opens from 0 to 1 in 0.3 s and Close takes another 0.3 s, so
        // one cycle lasts 0.6 s. Silence lets the running cycle finish.
        tween = Tweens.Float(0f, mouthMaxWeidth, duration, v => variable = v).SetEase(Ease.Linear).SetTarget(this).OnComplete(Close);
    }

    void Close()
    {
        tween = Tweens.To(() => variable, v => variable = v, 0f, duration).SetTarget(this).OnComplete(() =>
        {
            // Cleared before Open runs, so that its StopTween returns early instead of killing by
            // target from inside this callback.
            tween = null;
            if (isSpeaking)
                Open();
        });
    }

    // By target: a finished tween goes back to the pool and may already serve someone else.
    void StopTween()
    {
        if (tween is null)
            return;
        tween = null;
        Tweens.Kill(this);
    }
}
