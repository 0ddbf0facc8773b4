namespace NorvexVR.Engine;

/// <summary>
/// One running animation of a value, made by <see cref="Tweens"/> or the transform extensions. Settings chain:
/// <c>t.SetEase(Ease.OutBack).SetDelay(0.5f).SetId("menu").OnComplete(done)</c>. Tweens are pooled: once
/// <see cref="isActive"/> is false the object may be reused for a new tween, so keep ids rather than old handles.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Float, Vector, Move, LocalMove, LocalScale, Rotate, LocalRotate, Call }

    internal Kind kind;
    internal Func<float>? floatGetter;
    internal Action<float>? floatSetter;
    internal Func<Vector3>? vectorGetter;
    internal Action<Vector3>? vectorSetter;
    internal Transform? transformTarget;
    internal Vector3 from, to;
    internal Quaternion fromRot, toRot;
    internal bool fromSet, startCaptured;
    internal double time;
    int loopsDone;
    bool backwards;
    Action? onComplete, onUpdate, onKill;

    internal Tween() { }

    public object? id { get; private set; }
    public object? target { get; internal set; }
    public float duration { get; internal set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; }
    public bool ignoreTimeScale { get; private set; }
    public bool isActive { get; internal set; }
    public bool isPlaying { get; private set; }

    /// <summary>Seconds played since the delay ended, within the current loop.</summary>
    public float elapsed => (float)Math.Max(0.0, time - delay);

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
    public Tween SetId(object? value) { id = value; return this; }
    public Tween SetTarget(object? value) { target = value; return this; }

    /// <summary>Plays <paramref name="count"/> times (−1: forever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count == 0 ? 1 : count;
        loopType = type;
        return this;
    }

    /// <summary>Runs on real frame time instead of scaled time.</summary>
    public Tween SetIgnoreTimeScale(bool value = true) { ignoreTimeScale = value; return this; }

    /// <summary>Starts from this value instead of the one the target has when the delay ends.</summary>
    public Tween From(Vector3 value)
    {
        from = value;
        fromRot = Quaternion.Euler(value.x, value.y, value.z);
        fromSet = true;
        return this;
    }

    public Tween From(float value) => From(new Vector3(value, 0f, 0f));

    public Tween OnComplete(Action? action) { onComplete = action; return this; }
    public Tween OnUpdate(Action? action) { onUpdate = action; return this; }
    public Tween OnKill(Action? action) { onKill = action; return this; }

    public void Pause() => isPlaying = false;
    public void Play() { if (isActive) isPlaying = true; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete) Finish();
        else End(callComplete: false);
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete() { if (isActive) Finish(); }

    internal void Reset()
    {
        kind = Kind.Float;
        floatGetter = null; floatSetter = null; vectorGetter = null; vectorSetter = null; transformTarget = null;
        from = to = Vector3.zero;
        fromRot = toRot = Quaternion.identity;
        fromSet = startCaptured = false;
        time = 0;
        loopsDone = 0;
        backwards = false;
        onComplete = onUpdate = onKill = null;
        id = target = null;
        duration = delay = 0f;
        ease = Ease.OutQuad;
        loops = 1;
        loopType = LoopType.Restart;
        ignoreTimeScale = false;
        isActive = isPlaying = true;
    }

    /// <summary>Advances by one frame; false once the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!isActive) return false;
        if (!isPlaying) return true;
        if (TargetGone()) { End(callComplete: false); return false; }
        time += dt;
        if (time + 1e-5 < delay) return true;
        if (!startCaptured) CaptureStart();
        if (kind == Kind.Call) { Finish(); return false; }
        double played = Math.Max(0.0, time - delay);
        // A small tolerance keeps float frame times that add up to the duration from needing one more frame.
        if (duration <= 0f || played + 1e-5 >= duration)
        {
            if (loops < 0 || loopsDone + 1 < loops)
            {
                loopsDone++;
                Apply(backwards ? 0f : 1f);
                if (loopType == LoopType.Yoyo) backwards = !backwards;
                time = delay + Math.Max(0.0, played - duration);
                Invoke(onUpdate);
                return isActive;
            }
            Finish();
            return false;
        }
        float p = (float)(played / duration);
        Apply(Easing.Evaluate(ease, backwards ? 1f - p : p));
        Invoke(onUpdate);
        return isActive;
    }

    bool TargetGone() => target is EngineObject eo && !EngineObject.IsAlive(eo);

    void CaptureStart()
    {
        startCaptured = true;
        if (fromSet) return;
        switch (kind)
        {
            case Kind.Float: from = new Vector3(floatGetter?.Invoke() ?? 0f, 0f, 0f); break;
            case Kind.Vector: from = vectorGetter?.Invoke() ?? Vector3.zero; break;
            case Kind.Move: from = transformTarget!.position; break;
            case Kind.LocalMove: from = transformTarget!.localPosition; break;
            case Kind.LocalScale: from = transformTarget!.localScale; break;
            case Kind.Rotate: fromRot = transformTarget!.rotation; break;
            case Kind.LocalRotate: fromRot = transformTarget!.localRotation; break;
        }
    }

    /// <summary>Sets the value at eased progress <paramref name="e"/>; at exactly 0 and 1 the start and end values themselves.</summary>
    void Apply(float e)
    {
        Vector3 v = e == 1f ? to : e == 0f ? from : Vector3.LerpUnclamped(from, to, e);
        switch (kind)
        {
            case Kind.Float: floatSetter?.Invoke(v.x); break;
            case Kind.Vector: vectorSetter?.Invoke(v); break;
            case Kind.Move: transformTarget!.position = v; break;
            case Kind.LocalMove: transformTarget!.localPosition = v; break;
            case Kind.LocalScale: transformTarget!.localScale = v; break;
            case Kind.Rotate: transformTarget!.rotation = e == 1f ? toRot : Quaternion.SlerpUnclamped(fromRot, toRot, e); break;
            case Kind.LocalRotate: transformTarget!.localRotation = e == 1f ? toRot : Quaternion.SlerpUnclamped(fromRot, toRot, e); break;
        }
    }

    void Finish()
    {
        if (TargetGone()) { End(callComplete: false); return; }
        if (!startCaptured) CaptureStart();
        if (kind != Kind.Call) Apply(loopType == LoopType.Yoyo && backwards ? 0f : 1f);
        End(callComplete: true);
    }

    void End(bool callComplete)
    {
        isActive = isPlaying = false;
        if (callComplete) Invoke(onComplete);
        Invoke(onKill);
    }

    static void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
