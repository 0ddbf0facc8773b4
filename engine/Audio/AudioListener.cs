namespace NorvexVR.Engine;

/// <summary>
/// The ears of the scene: spatial sources are heard from its position and orientation, and taps
/// (<c>OnAudioFilterRead</c>) on its object see the whole mix. The first enabled listener counts.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabledListeners = [];
    static volatile float masterVolume = 1f;
    static volatile bool paused;

    /// <summary>Gain of the whole mix, 0 to 1.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, sources keep their place and the output is silent.</summary>
    public static bool pause
    {
        get => paused;
        set => paused = value;
    }

    internal static AudioListener? Active => enabledListeners.Count > 0 ? enabledListeners[0] : null;

    internal static void ResetAll()
    {
        enabledListeners.Clear();
        masterVolume = 1f;
        paused = false;
    }

    protected override void OnEnable()
    {
        if (!enabledListeners.Contains(this)) enabledListeners.Add(this);
    }

    protected override void OnDisable() => enabledListeners.Remove(this);

    /// <summary>Copies the current mix (interleaved stereo at the output rate) into <paramref name="samples"/>; <paramref name="channel"/> 0 or 1.</summary>
    public static void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        AudioMixer.Current?.CopyLastBlock(samples, channel);
    }
}
