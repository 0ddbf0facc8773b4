namespace NorvexVR.Engine;

/// <summary>A track of a timeline: clips in time order and a muted flag (read when the graph is built).</summary>
public sealed class TrackAsset : EngineObject
{
    readonly List<TimelineClip> clipList = new();
    string trackName;

    internal TrackAsset(string name, Type? bindingType)
    {
        trackName = name;
        outputType = bindingType;
    }

    public override string name { get => trackName; set => trackName = value ?? ""; }

    /// <summary>Muted tracks are left out of the graph the next time it is built.</summary>
    public bool muted { get; set; }

    /// <summary>The kind of scene object this track's output drives, if any.</summary>
    public Type? outputType { get; }

    public IReadOnlyList<TimelineClip> clips => clipList;

    /// <summary>Adds a clip; <paramref name="behaviour"/> makes its behaviour anew for each graph build.</summary>
    public TimelineClip CreateClip(double start, double duration, Func<PlayableBehaviour>? behaviour = null, string displayName = "")
    {
        var c = new TimelineClip(this, start, duration, behaviour) { displayName = displayName };
        clipList.Add(c);
        return c;
    }
}
