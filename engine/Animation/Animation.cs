namespace NorvexVR.Engine;

/// <summary>
/// Plays named clips on this object and its children. The default <see cref="clip"/> starts on its own when
/// <see cref="playAutomatically"/> is set. Clips advance in <c>Update</c> by the frame's delta time.
/// </summary>
public sealed class Animation : Behaviour
{
    readonly List<AnimationState> states = [];
    [SceneField] bool autoPlay = true;
    [SceneField] WrapMode wrap;

    /// <summary>The default clip, played by <see cref="Play()"/>.</summary>
    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get => autoPlay; set => autoPlay = value; }

    /// <summary>Wrap mode of clips that leave theirs at Default.</summary>
    public WrapMode wrapMode { get => wrap; set => wrap = value; }

    public bool isPlaying => states.Any(s => s.enabled);

    /// <summary>The state of the named clip, or null.</summary>
    public AnimationState? this[string name] => states.Find(s => s.name == name);

    public int GetClipCount() => states.Count;

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>Adds a clip under a name; a clip already there under that name is replaced.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(newName);
        states.RemoveAll(s => s.name == newName);
        states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string clipName) => states.RemoveAll(s => s.name == clipName);

    public void RemoveClip(AnimationClip clip) => states.RemoveAll(s => ReferenceEquals(s.clip, clip));

    /// <summary>Plays the default clip from the start; false when there is none.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        var s = states.Find(x => ReferenceEquals(x.clip, clip));
        if (s is null) { AddClip(clip, clip.name); s = states[^1]; }
        return Play(s.name);
    }

    /// <summary>Plays the named clip from the start and stops the others; false when no clip has that name.</summary>
    public bool Play(string animation)
    {
        var s = this[animation];
        if (s is null) { Debug.LogWarning($"The animation state {animation} could not be played because it couldn't be found!"); return false; }
        foreach (var o in states) o.enabled = false;
        s.time = 0f;
        s.enabled = true;
        s.clip.SampleAnimation(sceneObject, 0f);
        return true;
    }

    /// <summary>Fades are not blended here: the named clip simply takes over.</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f)
    {
        _ = fadeLength;
        Play(animation);
    }

    public bool IsPlaying(string name) => this[name]?.enabled == true;

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in states) { s.enabled = false; s.time = 0f; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.enabled = false; s.time = 0f; }
    }

    public void Rewind()
    {
        foreach (var s in states) s.time = 0f;
    }

    /// <summary>Applies the playing clips at their current times, without advancing them.</summary>
    public void Sample()
    {
        foreach (var s in states)
            if (s.enabled) s.clip.SampleAnimation(sceneObject, AnimationState.WrapTime(s.time, s.length, s.EffectiveWrap(wrap)));
    }

    /// <summary>A copy gets the same clips under the same names, with its own playback states.</summary>
    protected internal override void CopyFrom(Component original, Func<EngineObject?, EngineObject?> remap)
    {
        var o = (Animation)original;
        clip = o.clip;
        states.Clear();
        foreach (var s in o.states)
            states.Add(new AnimationState(s.name, s.clip) { enabled = s.enabled, time = s.time, speed = s.speed, weight = s.weight, wrapMode = s.wrapMode });
    }

    protected override void Start()
    {
        if (autoPlay && clip is not null && !isPlaying) Play();
    }

    protected override void Update() => Advance(Time.deltaTime);

    internal void Advance(float deltaTime)
    {
        foreach (var s in states)
        {
            if (!s.enabled) continue;
            s.time += deltaTime * s.speed;
            var mode = s.EffectiveWrap(wrap);
            float len = s.length;
            s.clip.SampleAnimation(sceneObject, AnimationState.WrapTime(s.time, len, mode));
            if (mode == WrapMode.Once && (s.time >= len || s.time < 0f))
            {
                // The last pose stays; the clip stops and rewinds.
                s.enabled = false;
                s.time = 0f;
            }
        }
    }
}
