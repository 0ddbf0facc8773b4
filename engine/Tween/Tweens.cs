namespace NorvexVR.Engine;

/// <summary>
/// Starts and stops tweens. A tween moves its value from the value it finds when its delay ends (or
/// <see cref="Tween.From(Vector3)"/>) to the end value over its duration, on the frame loop's scaled time.
/// </summary>
public static class Tweens
{
    static TweenRunner Runner => World.Current.Tweens;

    /// <summary>Tweens a number read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = New(Tween.Kind.Float, duration);
        t.floatGetter = getter;
        t.floatSetter = setter;
        t.to = new Vector3(endValue, 0f, 0f);
        return t;
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = New(Tween.Kind.Vector, duration);
        t.vectorGetter = getter;
        t.vectorSetter = setter;
        t.to = endValue;
        return t;
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue) =>
        To(() => from, onValue, to, duration).From(from);

    public static Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        To(() => from, onValue, to, duration).From(from);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    public static Tween Delay(float seconds, Action callback)
    {
        var t = New(Tween.Kind.Call, 0f);
        t.SetDelay(seconds);
        t.OnComplete(callback);
        return t;
    }

    internal static Tween ForTransform(Transform target, Tween.Kind kind, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = New(kind, duration);
        t.transformTarget = target;
        t.target = target;
        t.to = end;
        t.toRot = Quaternion.Euler(end.x, end.y, end.z);
        return t;
    }

    static Tween New(Tween.Kind kind, float duration)
    {
        var t = Runner.Rent();
        t.kind = kind;
        t.duration = Math.Max(0f, duration);
        return t;
    }

    /// <summary>Kills the tweens with this id or target; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Runner.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    public static bool IsTweening(object targetOrId) => Runner.IsTweening(targetOrId);

    /// <summary>Tweens running now.</summary>
    public static int activeCount => Runner.ActiveCount;

    /// <summary>Finished tween objects kept for reuse.</summary>
    public static int pooledCount => Runner.PooledCount;
}
