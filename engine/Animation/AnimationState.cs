namespace NorvexVR.Engine;

/// <summary>The playback state of one named clip inside an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>True while the clip plays.</summary>
    public bool enabled { get; set; }

    /// <summary>Seconds since the clip started (before wrapping).</summary>
    public float time { get; set; }

    public float speed { get; set; } = 1f;

    public float weight { get; set; } = 1f;

    /// <summary>Default: the clip's own mode.</summary>
    public WrapMode wrapMode { get; set; }

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    internal WrapMode EffectiveWrap(WrapMode componentWrap) =>
        wrapMode != WrapMode.Default ? wrapMode : clip.wrapMode != WrapMode.Default ? clip.wrapMode
        : componentWrap != WrapMode.Default ? componentWrap : WrapMode.Once;

    /// <summary>The clip time to sample for the current time under the given wrap mode.</summary>
    internal static float WrapTime(float t, float len, WrapMode mode)
    {
        if (len <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                t %= len;
                return t < 0f ? t + len : t;
            case WrapMode.PingPong:
                float p = t % (2f * len);
                if (p < 0f) p += 2f * len;
                return p > len ? 2f * len - p : p;
            default:
                return Math.Clamp(t, 0f, len);
        }
    }
}
