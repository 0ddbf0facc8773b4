namespace NorvexVR.Engine;

/// <summary>
/// Logic a timeline clip runs. One instance per clip lives as long as the director's graph: made when the
/// graph is built, told when it starts, when its clip starts and stops playing, and on every processed frame.
/// </summary>
public abstract class PlayableBehaviour
{
    /// <summary>The director whose graph holds this instance.</summary>
    public PlayableDirector? director { get; internal set; }

    /// <summary>The clip this instance belongs to.</summary>
    public TimelineClip? clip { get; internal set; }

    public virtual void OnGraphStart() { }
    public virtual void OnGraphStop() { }
    public virtual void OnBehaviourPlay() { }
    public virtual void OnBehaviourPause() { }

    /// <summary>Each frame the clip is active; <paramref name="localTime"/> is the time since the clip's start.</summary>
    public virtual void ProcessFrame(double localTime) { }
}
