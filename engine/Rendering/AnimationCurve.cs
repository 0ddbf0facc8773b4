/*
 * Interpolates a value over time between keys held in time order. The constructor, the keys setter
 * and AddKey all rebuild the private array through Sorted, and Evaluate relies on that order to
 * find the segment around a time. Reading keys gives a clone, so edits count once it is assigned
 * back.
 */
namespace NorvexVR.Engine;

/// <summary>A curve through keys with Hermite segments; before the first and after the last key it stays flat.</summary>
public sealed class AnimationCurve
{
    Keyframe[] keyList;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList = Sorted(keys ?? []);
    }

    public Keyframe[] keys { get => (Keyframe[])keyList.Clone(); set => keyList = Sorted(value ?? []); }

    public int length => keyList.Length;

    public Keyframe this[int index] => keyList[index];

    static Keyframe[] Sorted(Keyframe[] k) => k.OrderBy(x => x.time).ToArray();

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        // A key at a time already present is refused with -1 and leaves the curve unchanged.
        if (keyList.Any(k => k.time == key.time)) return -1;
        keyList = Sorted([.. keyList, key]);
        return Array.FindIndex(keyList, k => k.time == key.time);
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        var k = keyList;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 0;
        while (k[i + 1].time < time) i++;
        var a = k[i];
        var b = k[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt, t2 = t * t, t3 = t2 * t;
        // Slopes are per unit of time, so dt scales them to t. Linear(0, 0, 2, 10) has slope 5; at
        // time 1 both are 10 and the sum is 1.25 + 5 - 1.25 = 5.
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        // An infinite slope makes a step: the segment holds a's value instead of feeding infinity
        // into the sum.
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.value;
        return (2f * t3 - 3f * t2 + 1f) * a.value + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * b.value + (t3 - t2) * m1;
    }
}
