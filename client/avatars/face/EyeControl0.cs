/*
 * Runs a blink cycle that alternates between a countdown and a two-part tween. Enabling looks up
 * the face's renderer and lid shapes through FaceControl, then Reinit draws the first wait. Update
 * counts the wait down, starts the closing tween and copies the shared variable to the lids; the
 * tween itself changes only that number. BlinkDone runs after each half, first reopening the lids,
 * then drawing the next wait.
 */
using NorvexVR.Engine;

/// <summary>Blinks the face's eye lids at random whole-second intervals of 0 to 5 s.</summary>
public class EyeControl0 : Behaviour
{
    public FaceControl? faceControl;
    public SkinnedMeshRenderer? _headSkr;
    public int _leftEyeblendShapeIndex = -1;
    public int _rightEyeblendShapeIndex = -1;
    /// <summary>
    /// Closed-lid weight, copied from FaceControl on enable: 100 after InitControl, 1 after
    /// InitGLBControl.
    /// </summary>
    public float eyeMaxWeidth = 1f;
    public float waitTime;
    public float variable;
    public float duration = 0.15f;
    public Tween? tween;
    /// <summary>
    /// Stays true through both closing and reopening, so Update can't start a second blink while
    /// waitTime is still spent.
    /// </summary>
    public bool isWink;

    protected override void OnEnable()
    {
        getVariable ??= () => variable;
        setVariable ??= v => variable = v;
        blinkDone ??= BlinkDone;
        if (faceControl is not null && IsAlive(faceControl))
        {
            eyeMaxWeidth = faceControl.eyeMaxWeidth;
            SceneObject? face = faceControl.FaceMesh;
            if (face is not null)
            {
                _headSkr = face.GetComponent<SkinnedMeshRenderer>();
                Mesh? mesh = _headSkr?.sharedMesh;
                if (_headSkr is null || mesh is null)
                {
                    enabled = false;
                    return;
                }
                _leftEyeblendShapeIndex = mesh.GetBlendShapeIndex(faceControl.leftEyeBlendShapeName);
                _rightEyeblendShapeIndex = mesh.GetBlendShapeIndex(faceControl.rightEyeBlendShapeName);
                // One lid shape is enough; an index left at -1 is skipped in Update.
                if (_leftEyeblendShapeIndex == -1 && _rightEyeblendShapeIndex == -1)
                {
                    enabled = false;
                    return;
                }
            }
        }
        Reinit();
    }

    protected override void OnDisable() => StopTween();

    protected override void OnDestroy() => StopTween();

    /// <summary>Back to waiting, lids open, with a new random wait.</summary>
    public void Reinit()
    {
        StopTween();
        isWink = false;
        variable = 0f;
        waitTime = GetRandomWaitTime();
    }

    /// <summary>A whole number of seconds from 0 to 5, equally likely.</summary>
    public float GetRandomWaitTime() => Random.Shared.Next(0, 6);

    protected override void Update()
    {
        if (faceControl is null || !IsAlive(faceControl))
            return;
        if (waitTime > 0f)
            waitTime -= Time.deltaTime;
        else if (!isWink)
        {
            variable = 0f;
            Blink(eyeMaxWeidth);
            isWink = true;
        }
        if (_headSkr is not null)
        {
            if (_leftEyeblendShapeIndex >= 0)
                FaceControl.DoSetBlendShapeWeight(_headSkr, _leftEyeblendShapeIndex, variable);
            if (_rightEyeblendShapeIndex >= 0)
                FaceControl.DoSetBlendShapeWeight(_headSkr, _rightEyeblendShapeIndex, variable);
        }
    }

    void Blink(float target)
    {
        StopTween();
        // SetTarget(this) is what lets StopTween find this tween by its target.
        tween = Tweens.To(getVariable ??= () => variable, setVariable ??= v => variable = v, target, duration).SetTarget(this).OnComplete(blinkDone ??= BlinkDone);
    }

    // made once (when enabled): a blink every few seconds would otherwise make three delegates
    Func<float>? getVariable;
    Action<float>? setVariable;
    Action? blinkDone;

    void BlinkDone()
    {
        // Cleared first so that the StopTween inside Blink does nothing for a tween that has
        // already finished.
        tween = null;
        // The value tells which half ended: at 1 the lids have just closed and Blink(0) reopens
        // them; at 0 the blink is over, 0.3 s after it began with the default duration.
        if (!Mathf.Approximately(variable, 0f))
            Blink(0f);
        else
        {
            isWink = false;
            waitTime = GetRandomWaitTime();
        }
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
