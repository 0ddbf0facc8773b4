namespace NorvexVR.Engine;

/// <summary>A stretch of a track's time, with the behaviour the timeline runs while it plays.</summary>
public sealed class TimelineClip
{
    internal TimelineClip(TrackAsset track, double start, double duration, Func<PlayableBehaviour>? behaviour)
    {
        parentTrack = track;
        this.start = start;
        this.duration = duration;
        createBehaviour = behaviour;
    }

    internal readonly Func<PlayableBehaviour>? createBehaviour;

    public TrackAsset parentTrack { get; }
    public string displayName { get; set; } = "";
    public double start { get; set; }
    public double duration { get; set; }
    public double end => start + duration;
}
