using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>
/// A state machine on a scene object. It is built from a definition (a scene file, <see cref="Source"/> in
/// the JSON form, or <see cref="StateMachineBuilder"/>) when it wakes, enters its start state at Start and
/// runs the active state's actions every frame. A raised event takes effect when the action call that raised
/// it returns: the first raised event with a transition wins, the state's later actions are not entered, and
/// events without a transition are ignored. "FINISHED" is raised once all actions of the state finished.
/// Disabling the machine leaves its state; enabling it again enters the start state.
/// </summary>
public sealed class StateMachine : Behaviour, ISceneAuthoredFields
{
    // a chain of transitions longer than this in one go is a loop: the machine waits for the next frame
    const int MaxTransitionsInOneGo = 1000;

    static readonly ConditionalWeakTable<object, List<StateMachine>> live = new();

    /// <summary>The authored machine in its JSON form, read when the machine wakes without a definition.</summary>
    public string Source = "";

    // handed over by the builder to the machine that wakes inside its AddComponent call
    [ThreadStatic] internal static StateMachineDefinition? NextDefinition;

    StateMachineDefinition definition = new();
    readonly SharedVariableStore variables = new();
    bool built, ranStart;
    FsmState? active;
    int activation, depth;
    string? pending;
    bool finishedRaised;
    int finishedCount, settledCount;

    public string MachineName => definition.Name;

    /// <summary>The machine's variables by name.</summary>
    public SharedVariableStore Variables => variables;

    public StateMachineDefinition Definition => definition;

    internal bool IsBuilt => built;

    public FsmState? ActiveState => active;

    public string? ActiveStateName => active?.Name;

    /// <summary>Sets the machine's definition; only before it wakes. Throws naming the fault of a bad one.</summary>
    public void Load(StateMachineDefinition machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        if (awoken) throw new InvalidOperationException("The state machine is already running.");
        StateMachineCheck.Validate(machine);
        Adopt(machine);
    }

    // the variables are reachable from here on, also while the machine's object is inactive
    void Adopt(StateMachineDefinition machine)
    {
        definition = machine;
        built = true;
        variables.Clear();
        foreach (var v in definition.Variables)
        {
            v.IsShared = true;
            variables.Set(v);
        }
        foreach (var state in definition.States)
        {
            state.Prepare();
            foreach (var action in state.Actions)
            {
                action.Machine = this;
                action.State = state;
                StateActionFields.Bind(action, variables);
            }
        }
    }

    /// <summary>The first state machine on <paramref name="target"/>, or none.</summary>
    public static StateMachine? Of(SceneObject? target) =>
        EngineObject.IsAlive(target) ? target!.GetComponent<StateMachine>() : null;

    /// <summary>The machine's variable of that name and kind, or none.</summary>
    public T? GetVariable<T>(string? name) where T : SharedVariable => variables.Get<T>(name);

    /// <summary>Sends every live, enabled machine the event.</summary>
    public static void Broadcast(string eventName)
    {
        if (!live.TryGetValue(World.Current, out var list)) return;
        foreach (var m in list.ToArray())
            if (m.isActiveAndEnabled) m.SendEvent(eventName);
    }

    /// <summary>Sends the machine an event by name; an event the active state has no transition for is ignored.</summary>
    public void SendEvent(string eventName) => Raise(eventName);

    /// <summary>Every event raised in or sent to the machine, before it is taken or ignored (for tools and tests).</summary>
    public event Action<StateMachine, string>? EventRaised;

    internal void Raise(string eventName)
    {
        EventRaised?.Invoke(this, eventName);
        if (active is null || pending is not null || destroyed) return;
        if (active.TargetOf(eventName) is null) return;
        pending = eventName;
        if (depth == 0) Settle();
    }

    internal void ActionFinished(StateAction action)
    {
        if (action.State != active || !action.Entered) return;
        finishedCount++;
        if (depth == 0) Settle();
    }

    internal void RunHandler(MessageHandler handler, IMessage m)
    {
        depth++;
        try { handler(m); }
        finally
        {
            depth--;
            if (depth == 0 && (pending is not null || finishedCount != settledCount)) Settle();
        }
    }

    protected override void Awake()
    {
        if (!built && NextDefinition is { } next) Adopt(next);
        if (!built)
        {
            var parsed = new StateMachineDefinition();
            if (!string.IsNullOrWhiteSpace(Source))
            {
                try { parsed = StateMachineJson.Read(Source, sceneObject); }
                catch (FormatException e) { Debug.LogError($"State machine on '{sceneObject.name}' refused: {e.Message}"); }
            }
            Adopt(parsed);
        }
        live.GetOrCreateValue(World.Current).Add(this);
    }

    protected override void Start()
    {
        ranStart = true;
        EnterStart();
    }

    protected override void OnEnable()
    {
        if (ranStart) EnterStart();
    }

    protected override void OnDisable() => LeaveActive();

    protected override void OnDestroy()
    {
        LeaveActive();
        if (live.TryGetValue(World.Current, out var list)) list.Remove(this);
    }

    protected override void Update()
    {
        var state = active;
        if (state is null) return;
        int act = activation;
        var actions = state.Updating;
        // one guarded region for the whole pass: an action that throws ends this frame's pass
        depth++;
        try
        {
            for (int i = 0; i < actions.Length; i++)
            {
                var a = actions[i];
                if (!a.Entered || a.Finished) continue;
                a.OnUpdate();
                if (pending is not null || active != state || activation != act) break;
            }
        }
        catch (Exception e) { Debug.LogException(e); }
        depth--;
        if (pending is not null || finishedCount != settledCount) Settle();
    }

    void EnterStart()
    {
        if (active is not null || destroyed) return;
        var start = definition.FindState(definition.StartState) ?? (definition.States.Count > 0 ? definition.States[0] : null);
        if (start is null) return;
        pending = null;
        Enter(start);
        Settle();
    }

    void LeaveActive()
    {
        if (active is null) return;
        Exit();
        active = null;
        pending = null;
    }

    // takes raised events and FINISHED until the machine rests
    void Settle()
    {
        if (depth > 0) return;
        for (int n = 0; ; n++)
        {
            if (active is null) { pending = null; return; }
            settledCount = finishedCount;
            if (pending is null && !finishedRaised && finishedCount >= active.Actions.Count)
            {
                finishedRaised = true;
                if (active.TargetOf(FsmTransition.Finished) is not null) pending = FsmTransition.Finished;
            }
            if (pending is null) return;
            if (n >= MaxTransitionsInOneGo)
            {
                Debug.LogError($"State machine '{MachineName}' on '{sceneObject.name}' went through {MaxTransitionsInOneGo} transitions in one go; it waits in '{active.Name}'.");
                pending = null;
                return;
            }
            var target = definition.FindState(active.TargetOf(pending));
            pending = null;
            if (target is null) return;
            Exit();
            Enter(target);
        }
    }

    void Exit()
    {
        var state = active!;
        depth++;
        try
        {
            foreach (var a in state.Actions)
            {
                if (!a.Entered) continue;
                a.Entered = false;
                try { a.OnExit(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { depth--; }
        // an event raised while leaving has no state to act on
        pending = null;
    }

    void Enter(FsmState state)
    {
        active = state;
        activation++;
        finishedRaised = false;
        finishedCount = settledCount = 0;
        foreach (var a in state.Actions)
        {
            a.Entered = false;
            a.Finished = false;
        }
        depth++;
        try
        {
            foreach (var a in state.Actions)
            {
                a.Entered = true;
                try { a.OnEnter(); }
                catch (Exception e) { Debug.LogException(e); }
                if (pending is not null || active != state) break;
            }
        }
        finally { depth--; }
    }

    void ISceneAuthoredFields.ReadSceneFields(JsonObject fields, SceneValues.IReadContext ctx)
    {
        Adopt(StateMachineJson.Read(fields, ctx));
    }

    void ISceneAuthoredFields.WriteSceneFields(JsonObject fields, Func<EngineObject, JsonNode?> writeRef)
    {
        foreach (var (key, value) in StateMachineJson.WriteObject(definition, writeRef).ToArray())
            fields[key] = value?.DeepClone();
    }

    protected internal override void CopyFrom(Component original, Func<EngineObject?, EngineObject?> remap)
    {
        var src = (StateMachine)original;
        Adopt(StateMachineCopy.Copy(src.definition, remap));
    }
}
