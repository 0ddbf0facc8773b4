namespace NorvexVR.Engine;

/// <summary>One output of a timeline: its stream name (a track's name) and the object behind it (normally the track).</summary>
public readonly struct PlayableBinding
{
    public PlayableBinding(string streamName, EngineObject? sourceObject, Type? outputTargetType = null)
    {
        this.streamName = streamName;
        this.sourceObject = sourceObject;
        this.outputTargetType = outputTargetType;
    }

    public string streamName { get; }
    public EngineObject? sourceObject { get; }

    /// <summary>The kind of scene object the output drives, when it has one.</summary>
    public Type? outputTargetType { get; }
}
