namespace NorvexVR.Engine;

/// <summary>A timeline: tracks and the outputs they offer, in order, and a duration.</summary>
public sealed class TimelineAsset : EngineObject
{
    readonly List<TrackAsset> trackList = new();
    readonly List<PlayableBinding> outputList = new();
    string assetName;

    public TimelineAsset(string name = "Timeline") => assetName = name;

    public override string name { get => assetName; set => assetName = value ?? ""; }

    /// <summary>The outputs in order: one per track (named after it) and any added with <see cref="AddOutput"/>.</summary>
    public IEnumerable<PlayableBinding> outputs => outputList;

    public IReadOnlyList<TrackAsset> tracks => trackList;

    /// <summary>The end of the last clip, unless set longer.</summary>
    public double duration
    {
        get
        {
            double d = fixedDuration;
            foreach (var t in trackList)
                foreach (var c in t.clips) d = Math.Max(d, c.end);
            return d;
        }
        set => fixedDuration = Math.Max(0, value);
    }

    double fixedDuration;

    /// <summary>Adds a track and its output; <paramref name="bindingType"/> is the kind of object it drives (an animator, say).</summary>
    public TrackAsset CreateTrack(string trackName, Type? bindingType = null)
    {
        var t = new TrackAsset(trackName, bindingType);
        trackList.Add(t);
        outputList.Add(new PlayableBinding(trackName, t, bindingType));
        return t;
    }

    /// <summary>Adds an output that is not a track (a marker stream, say).</summary>
    public void AddOutput(string streamName, EngineObject? sourceObject, Type? outputTargetType = null) =>
        outputList.Add(new PlayableBinding(streamName, sourceObject, outputTargetType));
}
