using System.Collections;

namespace NorvexVR.Engine;

/// <summary>
/// Base of every state action. Each activation of its state calls <see cref="OnEnter"/> once, then
/// <see cref="OnUpdate"/> every frame until the action finishes or the state is left, and <see cref="OnExit"/>
/// when the state is left (finished or not). Public fields are what authors set: shared variables (a machine
/// variable or a literal), <see cref="StateEvent"/>s, a <see cref="SharedTarget"/> and plain values.
/// An event raised from any of these calls, or from a listener added through <see cref="AddListener"/>, takes
/// effect when the call returns; the rest of the call still runs.
/// </summary>
public abstract class StateAction
{
    Dictionary<MessageHandler, MessageHandler>? wrappers;

    /// <summary>The machine holding this action; set when the machine is built.</summary>
    public StateMachine? Machine { get; internal set; }

    /// <summary>The state holding this action.</summary>
    public FsmState? State { get; internal set; }

    /// <summary>True once <see cref="OnEnter"/> ran in the current activation of the state.</summary>
    public bool Entered { get; internal set; }

    /// <summary>True once the action finished in the current activation.</summary>
    public bool Finished { get; internal set; }

    /// <summary>The machine's own object.</summary>
    public SceneObject? Owner => Machine is { } m && EngineObject.IsAlive(m) ? m.sceneObject : null;

    /// <summary>Puts the fields to their defaults; called once when the action is made for authoring.</summary>
    public virtual void Reset() { }

    public virtual void OnEnter() { }

    /// <summary>Each frame while the state is active and the action has not finished.</summary>
    public virtual void OnUpdate() { }

    /// <summary>When the state is left, for every action entered in this activation.</summary>
    public virtual void OnExit() { }

    /// <summary>Ends the action: no more <see cref="OnUpdate"/> calls. A second call does nothing.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        Machine?.ActionFinished(this);
    }

    /// <summary>Raises an event of the own machine; an unset event does nothing.</summary>
    protected void Raise(StateEvent? stateEvent)
    {
        if (stateEvent is { IsSet: true } && Machine is { } m) m.Raise(stateEvent.Name!);
    }

    /// <summary>Runs a routine on the machine's component; it stops with the machine.</summary>
    protected Coroutine? StartRoutine(IEnumerator routine) =>
        Machine is { } m && EngineObject.IsAlive(m) ? m.StartCoroutine(routine) : null;

    /// <summary>Logs an error marked with the action, its state, machine and object.</summary>
    protected void LogError(string text) => Debug.LogError($"{Mark()}: {text}");

    protected void LogWarning(string text) => Debug.LogWarning($"{Mark()}: {text}");

    string Mark()
    {
        var obj = Owner is { } o ? o.name : "?";
        return $"State action {GetType().Name} (state '{State?.Name}', machine '{Machine?.MachineName}' on '{obj}')";
    }

    /// <summary>
    /// Adds a dispatcher listener through the machine, so events the handler raises take effect when it returns.
    /// Remove it with the same name and handler; both wait for the dispatcher's next update unless immediate.
    /// </summary>
    protected void AddListener(string messageType, MessageHandler handler, bool immediate = false)
    {
        wrappers ??= [];
        if (!wrappers.TryGetValue(handler, out var wrapped))
        {
            wrapped = new Relay(this, handler).Deliver;
            wrappers[handler] = wrapped;
        }
        MessageDispatcher.AddListener(messageType, wrapped, immediate);
    }

    protected void RemoveListener(string messageType, MessageHandler handler, bool immediate = false)
    {
        if (wrappers is not null && wrappers.TryGetValue(handler, out var wrapped))
            MessageDispatcher.RemoveListener(messageType, wrapped, immediate);
    }

    sealed class Relay(StateAction action, MessageHandler handler)
    {
        public void Deliver(IMessage m)
        {
            if (action.Machine is { } machine) machine.RunHandler(handler, m);
            else handler(m);
        }
    }

    public override string ToString() => GetType().Name;
}
