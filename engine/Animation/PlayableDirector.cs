namespace NorvexVR.Engine;

/// <summary>
/// Plays one timeline. Its graph holds the unmuted tracks and a behaviour per clip as they were when the
/// graph was built; <see cref="RebuildGraph"/> builds it again (so muting takes effect there), keeping
/// the time. Generic bindings map tracks to the scene objects they drive.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    sealed class Running(TimelineClip clip, PlayableBehaviour? behaviour)
    {
        public readonly TimelineClip Clip = clip;
        public readonly PlayableBehaviour? Behaviour = behaviour;
        public bool Active;
    }

    readonly Dictionary<EngineObject, EngineObject?> bindings = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, EngineObject?> references = new(StringComparer.Ordinal);
    List<Running>? graph;
    double now;

    [SceneField] TimelineAsset? asset;
    [SceneField] bool playAtAwake = true;
    [SceneField] DirectorWrapMode wrap = DirectorWrapMode.None;

    /// <summary>Raised when playing starts or resumes.</summary>
    public event Action<PlayableDirector>? played;
    /// <summary>Raised when playing pauses.</summary>
    public event Action<PlayableDirector>? paused;
    /// <summary>Raised when playing stops, by <see cref="Stop"/> or at the end with wrap mode None.</summary>
    public event Action<PlayableDirector>? stopped;

    public TimelineAsset? playableAsset
    {
        get => asset;
        set
        {
            if (ReferenceEquals(asset, value)) return;
            DestroyGraph();
            asset = value;
        }
    }

    public bool playOnAwake { get => playAtAwake; set => playAtAwake = value; }
    public DirectorWrapMode extrapolationMode { get => wrap; set => wrap = value; }
    public PlayState state { get; private set; } = PlayState.Paused;
    public double duration => asset?.duration ?? 0;

    /// <summary>The current time in seconds; setting it moves the playhead without playing.</summary>
    public double time
    {
        get => now;
        set => now = Math.Max(0, value);
    }

    /// <summary>Whether a graph has been built and not destroyed.</summary>
    public bool graphIsValid => graph is not null;

    protected internal override void CopyFrom(Component original, Func<EngineObject?, EngineObject?> remap)
    {
        // the copy binds the copies of bound objects that lie inside the copied tree
        var o = (PlayableDirector)original;
        foreach (var (k, v) in o.bindings) bindings[k] = remap(v);
        foreach (var (k, v) in o.references) references[k] = remap(v);
        now = o.now;
    }

    protected override void Start()
    {
        if (playAtAwake && asset is not null) Play();
    }

    public void Play()
    {
        if (asset is null) return;
        if (graph is null) RebuildGraph();
        if (state == PlayState.Playing) return;
        state = PlayState.Playing;
        Evaluate();
        played?.Invoke(this);
    }

    public void Play(TimelineAsset timeline)
    {
        playableAsset = timeline;
        Play();
    }

    public void Pause()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Paused;
        DeactivateClips();
        paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Stops, destroys the graph and goes back to time 0.</summary>
    public void Stop()
    {
        bool wasRunning = graph is not null || state == PlayState.Playing;
        state = PlayState.Paused;
        DestroyGraph();
        now = 0;
        if (wasRunning) stopped?.Invoke(this);
    }

    /// <summary>Builds the graph again from the timeline as it is now: unmuted tracks, fresh clip behaviours.</summary>
    public void RebuildGraph()
    {
        DestroyGraph();
        if (asset is null) return;
        graph = new List<Running>();
        foreach (var t in asset.tracks)
        {
            if (t.muted) continue;
            foreach (var c in t.clips)
            {
                var b = c.createBehaviour?.Invoke();
                if (b is not null) { b.director = this; b.clip = c; }
                graph.Add(new Running(c, b));
            }
        }
        foreach (var r in graph) Guard(r.Behaviour, static b => b.OnGraphStart());
    }

    void DestroyGraph()
    {
        if (graph is null) return;
        DeactivateClips();
        var g = graph;
        graph = null;
        foreach (var r in g) Guard(r.Behaviour, static b => b.OnGraphStop());
    }

    void DeactivateClips()
    {
        if (graph is null) return;
        foreach (var r in graph)
        {
            if (!r.Active) continue;
            r.Active = false;
            Guard(r.Behaviour, static b => b.OnBehaviourPause());
        }
    }

    /// <summary>Runs the clips at the current time without advancing it.</summary>
    public void Evaluate()
    {
        if (graph is null) return;
        foreach (var r in graph)
        {
            bool inside = now >= r.Clip.start && now < r.Clip.end;
            if (inside && !r.Active)
            {
                r.Active = true;
                Guard(r.Behaviour, static b => b.OnBehaviourPlay());
            }
            else if (!inside && r.Active)
            {
                r.Active = false;
                Guard(r.Behaviour, static b => b.OnBehaviourPause());
            }
            if (inside && r.Behaviour is { } beh)
            {
                double local = now - r.Clip.start;
                try { beh.ProcessFrame(local); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    protected override void Update()
    {
        if (state != PlayState.Playing || asset is null) return;
        now += Time.deltaTime;
        double end = asset.duration;
        if (now >= end)
        {
            switch (wrap)
            {
                case DirectorWrapMode.Loop:
                    now = end > 0 ? now % end : 0;
                    DeactivateClips();
                    break;
                case DirectorWrapMode.Hold:
                    now = end;
                    break;
                default:
                    Stop();
                    return;
            }
        }
        Evaluate();
    }

    protected override void OnDisable()
    {
        if (state == PlayState.Playing) Pause();
    }

    static void Guard(PlayableBehaviour? b, Action<PlayableBehaviour> call)
    {
        if (b is null) return;
        try { call(b); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- bindings and references

    /// <summary>Binds a track (or other output source) to the scene object it drives.</summary>
    public void SetGenericBinding(EngineObject key, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bindings[key] = value;
    }

    /// <summary>The object bound to the key, or null.</summary>
    public EngineObject? GetGenericBinding(EngineObject key) =>
        key is not null && bindings.TryGetValue(key, out var v) && IsAlive(v) ? v : null;

    public void ClearGenericBinding(EngineObject key) => bindings.Remove(key);

    /// <summary>Sets a named scene reference that clip behaviours resolve through their director.</summary>
    public void SetReferenceValue(string id, EngineObject? value) => references[id] = value;

    public EngineObject? GetReferenceValue(string id, out bool idValid)
    {
        idValid = references.TryGetValue(id, out var v);
        return idValid && IsAlive(v) ? v : null;
    }

    public void ClearReferenceValue(string id) => references.Remove(id);
}
