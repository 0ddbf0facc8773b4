namespace NorvexVR.Engine;

/// <summary>
/// Plays a clip into the mix. Settings apply from the next block; a spatial source (<see cref="spatialBlend"/>
/// above 0) gets quieter farther from the listener and leans to the side it is on. Taps
/// (<c>OnAudioFilterRead</c>) on the same object see this source's sound, at the output rate, before it is mixed.
/// A source that plays without a clip gives its taps silence to fill.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal readonly AudioVoice voice = new();
    [SceneField] AudioClip? sourceClip;
    [SceneField] float sourceVolume = 1f;
    [SceneField] float sourcePitch = 1f;
    [SceneField] bool sourceMute;
    [SceneField] bool sourceLoop;
    [SceneField] bool sourcePlayOnAwake = true;
    [SceneField] float blend;
    [SceneField] float nearDistance = 1f;
    [SceneField] float farDistance = 500f;
    [SceneField] AudioRolloffMode rolloff = AudioRolloffMode.Logarithmic;

    public AudioClip? clip
    {
        get => sourceClip;
        set
        {
            sourceClip = value;
            Push();
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume { get => sourceVolume; set { sourceVolume = Math.Clamp(value, 0f, 1f); Push(); } }

    /// <summary>Playback speed, 0 to 3 (1: the clip's own rate).</summary>
    public float pitch { get => sourcePitch; set { sourcePitch = Math.Clamp(value, 0f, 3f); Push(); } }

    public bool mute { get => sourceMute; set { sourceMute = value; Push(); } }

    public bool loop { get => sourceLoop; set { sourceLoop = value; Push(); } }

    /// <summary>Starts playing when the source is enabled, if it has a clip.</summary>
    public bool playOnAwake { get => sourcePlayOnAwake; set => sourcePlayOnAwake = value; }

    /// <summary>0: plain stereo; 1: fully placed in the scene around the listener.</summary>
    public float spatialBlend { get => blend; set { blend = Math.Clamp(value, 0f, 1f); Push(); } }

    public float minDistance { get => nearDistance; set { nearDistance = Math.Max(1e-3f, value); Push(); } }

    public float maxDistance { get => farDistance; set { farDistance = Math.Max(nearDistance, value); Push(); } }

    public AudioRolloffMode rolloffMode { get => rolloff; set { rolloff = value; Push(); } }

    public bool isPlaying
    {
        get { lock (voice.gate) return voice.state == VoiceState.Playing; }
    }

    /// <summary>Playback position in seconds into the clip.</summary>
    public float time
    {
        get
        {
            var c = sourceClip;
            if (c is null) return 0f;
            lock (voice.gate) return (float)(voice.cursor / c.frequency);
        }
        set
        {
            var c = sourceClip;
            if (c is null) return;
            Seek(value * (double)c.frequency);
        }
    }

    /// <summary>Playback position in sample frames into the clip.</summary>
    public int timeSamples
    {
        get { lock (voice.gate) return (int)voice.cursor; }
        set => Seek(value);
    }

    void Seek(double frames)
    {
        var c = sourceClip;
        if (c is null) return;
        lock (voice.gate)
        {
            voice.cursor = Math.Clamp(frames, 0, c.samples - 1);
            voice.serial++;
        }
    }

    /// <summary>Plays from the start, or goes on from where <see cref="Pause"/> left off.</summary>
    public void Play()
    {
        lock (voice.gate)
        {
            if (voice.state != VoiceState.Paused)
            {
                voice.cursor = 0;
                voice.serial++;
            }
            voice.state = VoiceState.Playing;
        }
        if (isActiveAndEnabled) AudioMixer.Current?.Add(voice);
    }

    public void Pause()
    {
        lock (voice.gate)
            if (voice.state == VoiceState.Playing) voice.state = VoiceState.Paused;
    }

    public void UnPause()
    {
        lock (voice.gate)
            if (voice.state == VoiceState.Paused) voice.state = VoiceState.Playing;
    }

    public void Stop()
    {
        lock (voice.gate)
        {
            voice.state = VoiceState.Stopped;
            voice.cursor = 0;
            voice.serial++;
        }
    }

    void Push()
    {
        lock (voice.gate)
        {
            if (!ReferenceEquals(voice.clip, sourceClip) && !voice.dead)
            {
                voice.clip = sourceClip;
                voice.cursor = 0;
                voice.serial++;
            }
            voice.volume = sourceVolume;
            voice.pitch = sourcePitch;
            voice.mute = sourceMute;
            voice.loop = sourceLoop;
            voice.spatialBlend = blend;
            voice.minDistance = nearDistance;
            voice.maxDistance = farDistance;
            voice.rolloff = rolloff;
        }
    }

    protected override void OnEnable()
    {
        voice.owner = this;
        Push();
        AudioMixer.Current?.Add(voice);
        if (sourcePlayOnAwake && sourceClip is not null && !isPlaying) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioMixer.Current?.Remove(voice);
    }

    protected override void OnDestroy()
    {
        lock (voice.gate)
        {
            voice.dead = true;
            voice.clip = null;
            voice.state = VoiceState.Stopped;
        }
        AudioMixer.Current?.Remove(voice);
    }

    protected internal override void CopyFrom(Component original, Func<EngineObject?, EngineObject?> remap) => Push();
}
