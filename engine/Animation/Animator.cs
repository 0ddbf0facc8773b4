namespace NorvexVR.Engine;

/// <summary>
/// A state machine of named states on layer 0 with parameters and conditional transitions. It keeps time
/// and state only; clips are sampled by whoever reads <see cref="GetCurrentAnimatorStateInfo"/>.
/// The first state added is the default state.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class State(string name, float length, bool loop, float speed)
    {
        public readonly string Name = name;
        public readonly float Length = length;
        public readonly bool Loop = loop;
        public readonly float Speed = speed;
    }

    sealed class Transition
    {
        public string? From;   // null: from any state
        public required string To;
        public float Duration;
        public float? ExitTime;
        public readonly List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions = new();
    }

    sealed class Parameter(AnimatorControllerParameterType type, float defaultValue)
    {
        public readonly AnimatorControllerParameterType Type = type;
        public readonly float Default = defaultValue;
        public float Value = defaultValue;
    }

    readonly List<State> states = new();
    readonly List<Transition> transitions = new();
    readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);

    State? current, next;
    float currentTime, nextTime;         // seconds played in each
    float fadeLength, fadeElapsed;       // seconds

    /// <summary>Playback speed of the whole animator.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Kept for the model code that asks; motion of the root is not extracted by this stand-in.</summary>
    public bool applyRootMotion { get; set; }

    /// <summary>When set, behaviours on this object get OnAnimatorIK(0) after each animation step.</summary>
    public bool ikPass { get; set; }

    public int layerCount => 1;
    public int parameterCount => parameters.Count;

    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable across runs, unlike string.GetHashCode
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    protected internal override void CopyFrom(Component original, Func<EngineObject?, EngineObject?> remap)
    {
        var o = (Animator)original;
        states.AddRange(o.states);
        transitions.AddRange(o.transitions);
        foreach (var (n, p) in o.parameters) parameters[n] = new Parameter(p.Type, p.Default) { Value = p.Value };
        current = o.current;
        next = o.next;
        currentTime = o.currentTime;
        nextTime = o.nextTime;
        fadeLength = o.fadeLength;
        fadeElapsed = o.fadeElapsed;
        speed = o.speed;
        applyRootMotion = o.applyRootMotion;
        ikPass = o.ikPass;
    }

    // ---- set-up

    /// <summary>Adds a state to layer 0; the first becomes the default and starts playing.</summary>
    public void AddState(string stateName, float length = 1f, bool loop = true, float stateSpeed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (Find(stateName) is not null) throw new ArgumentException($"State '{stateName}' exists already.", nameof(stateName));
        var s = new State(stateName, MathF.Max(length, 1e-4f), loop, stateSpeed);
        states.Add(s);
        current ??= s;
    }

    public void AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        parameters[parameterName] = new Parameter(type, defaultValue);
    }

    /// <summary>
    /// Adds a transition (from null: from any state) taken when every condition holds and, with an exit
    /// time, once the source has played that far. Triggers it uses are consumed when it is taken.
    /// </summary>
    public void AddTransition(string? fromState, string toState, float normalizedDuration = 0.25f, float? exitTime = null,
        params (string Parameter, AnimatorConditionMode Mode, float Threshold)[] conditions)
    {
        var t = new Transition { From = fromState, To = toState, Duration = MathF.Max(0f, normalizedDuration), ExitTime = exitTime };
        t.Conditions.AddRange(conditions);
        transitions.Add(t);
    }

    public bool HasState(int layerIndex, int stateID)
    {
        if (layerIndex != 0) return false;
        foreach (var s in states)
            if (StringToHash(s.Name) == stateID || StringToHash("Base Layer." + s.Name) == stateID) return true;
        return false;
    }

    // ---- playing

    /// <summary>Switches to the state at once; <paramref name="normalizedTime"/> negative infinity keeps a replay from 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = Resolve(stateName, layer);
        if (s is null) return;
        current = s;
        next = null;
        currentTime = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * s.Length;
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = FindHash(stateNameHash);
        if (s is null) { Debug.LogWarning($"Animator.Play: no state with hash {stateNameHash}."); return; }
        Play(s.Name, layer, normalizedTime);
    }

    /// <summary>Blends into the state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var s = Resolve(stateName, layer);
        if (s is null) return;
        StartFade(s, normalizedTransitionDuration * (current?.Length ?? 0f), normalizedTimeOffset);
    }

    /// <summary>Blends into the state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var s = Resolve(stateName, layer);
        if (s is null) return;
        StartFade(s, fixedTransitionDuration, normalizedTimeOffset);
    }

    void StartFade(State s, float seconds, float offset)
    {
        float start = float.IsNegativeInfinity(offset) ? 0f : offset * s.Length;
        if (seconds <= 0f || current is null)
        {
            current = s;
            next = null;
            currentTime = start;
            return;
        }
        next = s;
        nextTime = start;
        fadeLength = seconds;
        fadeElapsed = 0f;
    }

    /// <summary>The state playing on the layer; during a blend, the one being left.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => layerIndex == 0 && current is not null ? Info(current, currentTime) : default;

    /// <summary>The state being blended into, or an empty snapshot.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => layerIndex == 0 && next is not null ? Info(next, nextTime) : default;

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && next is not null;

    /// <summary>How far a blend has come, 0 to 1; 0 when none is running.</summary>
    public float transitionProgress => next is null ? 0f : Mathf.Clamp01(fadeElapsed / fadeLength);

    static AnimatorStateInfo Info(State s, float time) => new(s.Name, time / s.Length, s.Length, s.Speed, s.Loop);

    /// <summary>Back to the default state at time 0, with every parameter at its default.</summary>
    public void Rebind()
    {
        current = states.Count > 0 ? states[0] : null;
        next = null;
        currentTime = 0f;
        foreach (var p in parameters.Values) p.Value = p.Default;
    }

    protected override void Update()
    {
        Advance(Time.deltaTime);
        CallHooks();
    }

    static readonly object layerZero = 0;

    /// <summary>The animation-step callbacks for scripts: OnAnimatorMove, and OnAnimatorIK when the IK pass is on.</summary>
    void CallHooks()
    {
        var list = sceneObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || ReferenceEquals(b, this) || !b.isActiveAndEnabled) continue;
            Hook(b, "OnAnimatorMove", null);
            if (ikPass) Hook(b, "OnAnimatorIK", layerZero);
        }
    }

    static void Hook(Behaviour b, string method, object? arg)
    {
        var m = MethodCache.Find(b.GetType(), method, arg);
        if (m is null) return;
        try { m.Invoke(b, m.GetParameters().Length == 0 ? null : [arg]); }
        catch (System.Reflection.TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (also while disabled).</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    void Advance(float dt)
    {
        if (current is null) return;
        float step = dt * speed;
        currentTime += step * current.Speed;
        if (next is not null)
        {
            nextTime += step * next.Speed;
            fadeElapsed += step;
            if (fadeElapsed >= fadeLength)
            {
                current = next;
                currentTime = nextTime;
                next = null;
            }
        }
        if (next is null) TakeTransition();
    }

    void TakeTransition()
    {
        foreach (var t in transitions)
        {
            if (t.From is not null && !string.Equals(t.From, current!.Name, StringComparison.Ordinal)) continue;
            if (t.From is null && string.Equals(t.To, current!.Name, StringComparison.Ordinal)) continue;
            if (t.ExitTime is { } exit && currentTime / current!.Length < exit) continue;
            if (!t.Conditions.TrueForAll(Holds)) continue;
            foreach (var (p, _, _) in t.Conditions)
                if (parameters.TryGetValue(p, out var par) && par.Type == AnimatorControllerParameterType.Trigger) par.Value = 0f;
            var to = Find(t.To);
            if (to is not null) StartFade(to, t.Duration * current!.Length, float.NegativeInfinity);
            return;
        }
    }

    bool Holds((string Parameter, AnimatorConditionMode Mode, float Threshold) c)
    {
        if (!parameters.TryGetValue(c.Parameter, out var p)) return false;
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Value != 0f,
            AnimatorConditionMode.IfNot => p.Value == 0f,
            AnimatorConditionMode.Greater => p.Value > c.Threshold,
            AnimatorConditionMode.Less => p.Value < c.Threshold,
            AnimatorConditionMode.Equals => p.Value == c.Threshold,
            _ => p.Value != c.Threshold,
        };
    }

    State? Find(string n)
    {
        foreach (var s in states)
            if (string.Equals(s.Name, n, StringComparison.Ordinal)) return s;
        return null;
    }

    State? FindHash(int hash)
    {
        foreach (var s in states)
            if (StringToHash(s.Name) == hash || StringToHash("Base Layer." + s.Name) == hash) return s;
        return null;
    }

    State? Resolve(string stateName, int layer)
    {
        if (layer > 0) { Debug.LogWarning($"Animator: layer {layer} does not exist; only layer 0 has states."); return null; }
        var n = stateName.StartsWith("Base Layer.", StringComparison.Ordinal) ? stateName["Base Layer.".Length..] : stateName;
        var s = Find(n);
        if (s is null) Debug.LogWarning($"Animator.GotoState: State could not be found: {stateName}");
        return s;
    }

    // ---- parameters

    Parameter? Param(string n, AnimatorControllerParameterType type)
    {
        if (parameters.TryGetValue(n, out var p))
        {
            bool fits = p.Type == type || (type == AnimatorControllerParameterType.Bool && p.Type == AnimatorControllerParameterType.Trigger);
            if (fits) return p;
            Debug.LogWarning($"Parameter '{n}' is a {p.Type}, not a {type}.");
            return null;
        }
        Debug.LogWarning($"Parameter '{n}' does not exist.");
        return null;
    }

    public void SetBool(string name, bool value) { if (Param(name, AnimatorControllerParameterType.Bool) is { } p) p.Value = value ? 1f : 0f; }
    public bool GetBool(string name) => Param(name, AnimatorControllerParameterType.Bool) is { } p && p.Value != 0f;
    public void SetInteger(string name, int value) { if (Param(name, AnimatorControllerParameterType.Int) is { } p) p.Value = value; }
    public int GetInteger(string name) => Param(name, AnimatorControllerParameterType.Int) is { } p ? (int)p.Value : 0;
    public void SetFloat(string name, float value) { if (Param(name, AnimatorControllerParameterType.Float) is { } p) p.Value = value; }
    public float GetFloat(string name) => Param(name, AnimatorControllerParameterType.Float)?.Value ?? 0f;
    public void SetTrigger(string name) { if (Param(name, AnimatorControllerParameterType.Trigger) is { } p) p.Value = 1f; }
    public void ResetTrigger(string name) { if (Param(name, AnimatorControllerParameterType.Trigger) is { } p) p.Value = 0f; }
}
