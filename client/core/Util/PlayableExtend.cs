using NorvexVR.Engine;

/// <summary>Finds a timeline director's output bindings by track name and mutes, inspects or rebinds their tracks.</summary>
public static class PlayableExtend
{
    /// <summary>The first output whose stream name is <paramref name="trackName"/> (ordinal).</summary>
    public static PlayableBinding GetPlayableBinding(PlayableDirector director, string trackName)
    {
        foreach (var binding in Outputs(director))
            if (string.Equals(binding.streamName, trackName, StringComparison.Ordinal)) return binding;
        throw new NullReferenceException("未找到对应的[" + trackName + "]名称!");
    }

    /// <summary>Every output by stream name; a repeated name keeps its first binding.</summary>
    public static Dictionary<string, PlayableBinding> GetPlayableBindings(PlayableDirector director)
    {
        var map = new Dictionary<string, PlayableBinding>(StringComparer.Ordinal);
        foreach (var binding in Outputs(director)) map.TryAdd(binding.streamName, binding);
        return map;
    }

    /// <summary>Sets the muted flag of the named track without rebuilding the graph.</summary>
    public static void SetTackMute(PlayableDirector director, string trackName, bool muted)
    {
        var track = GetPlayableBinding(director, trackName).sourceObject as TrackAsset ?? throw new NullReferenceException();
        track.muted = muted;
    }

    /// <summary>Mutes or unmutes the named track, rebuilds the graph and plays on from the same time.</summary>
    public static void SetTackMuteRebuildGraph(PlayableDirector director, string trackName, bool muted)
    {
        SetTackMute(director, trackName, muted);
        double time = director.time;
        director.RebuildGraph();
        director.time = time;
        director.Play();
    }

    /// <summary>The named output's track, or null when its source is not a track.</summary>
    public static TrackAsset? GetTrackAsset(PlayableDirector director, string trackName) =>
        GetPlayableBinding(director, trackName).sourceObject as TrackAsset;

    /// <summary>Binds the named output's source to <paramref name="animator"/> in the director's generic bindings.</summary>
    public static void SetBind(PlayableDirector director, string trackName, Animator animator)
    {
        var source = GetPlayableBinding(director, trackName).sourceObject;
        if (source is not null) director.SetGenericBinding(source, animator);
    }

    static IEnumerable<PlayableBinding> Outputs(PlayableDirector director) =>
        director.playableAsset?.outputs ?? [];
}
