using NorvexVR.Engine;

/// <summary>
/// A timeline clip's behaviour that sends <see cref="eventName"/> to one state machine, or to all with
/// <see cref="broadcastAll"/>, each time the clip starts playing. The machine is resolved when the graph starts.
/// </summary>
public class TimelineStateEvent : PlayableBehaviour
{
    public ExposedReference<StateMachine> machineObject;
    public string? eventName;
    public bool broadcastAll;
    public bool enableDebug;

    StateMachine? machine;

    /// <summary>The machine <see cref="machineObject"/> resolved to when the graph started, or none.</summary>
    public StateMachine? ResolvedMachine => machine;

    public override void OnGraphStart() => machine = machineObject.Resolve(director);

    public override void OnBehaviourPlay()
    {
        if (broadcastAll)
        {
            StateMachine.Broadcast(eventName ?? "");
            if (enableDebug) Debug.Log("The event: " + eventName + " has been sent broadcast to all");
        }
        else if (machine is not null && EngineObject.IsAlive(machine))
        {
            machine.SendEvent(eventName ?? "");
            if (enableDebug) Debug.Log("The event: " + eventName + " has been sent to FSM: " + machine.MachineName);
        }
        else if (enableDebug) Debug.Log("You are missing a FSM name.");
    }

    public override void ProcessFrame(double localTime)
    {
        if (localTime > 0 && string.IsNullOrEmpty(eventName) && enableDebug) Debug.Log("You are missing an event name.");
    }
}

/// <summary>The timeline clip type that makes a <see cref="TimelineStateEvent"/> with its four fields.</summary>
public class TimelineStateEventClip
{
    public ExposedReference<StateMachine> machineObject;
    public string? eventName;
    public bool broadcastAll;
    public bool enableDebug;

    public TimelineStateEvent CreateBehaviour() => new()
    {
        machineObject = machineObject, eventName = eventName, broadcastAll = broadcastAll, enableDebug = enableDebug,
    };

    /// <summary>Adds a clip of this type to <paramref name="track"/>.</summary>
    public TimelineClip AddTo(TrackAsset track, double start, double duration, string displayName = "") =>
        track.CreateClip(start, duration, CreateBehaviour, displayName);
}
