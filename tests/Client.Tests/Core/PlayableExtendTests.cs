/*
 * Tests the helpers that find timeline tracks by name and mute, rebuild or bind them through a
 * director. The constructor builds one timeline for all tests, with two tracks of the same name
 * and an output that is no track.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class PlayableExtendTests : EngineTest
{
    readonly PlayableDirector director;
    readonly TrackAsset first, second;
    readonly SceneObject marker = new("marker");

    public PlayableExtendTests()
    {
        var timeline = new TimelineAsset();
        first = timeline.CreateTrack("Walk", typeof(Animator));
        second = timeline.CreateTrack("Walk", typeof(Animator)); // same name: the first wins
        // The clip spans 0 to 10 seconds, so the time 3.5 used in the rebuild test lies inside it.
        first.CreateClip(0, 10);
        // This output's source is a scene object, so it has a binding but no track: looking up its
        // track gives null, and muting it throws.
        timeline.AddOutput("Markers", marker);
        director = new SceneObject("director").AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
    }

    [Fact]
    public void Bindings_by_name_take_the_first_of_a_repeated_name()
    {
        Assert.Same(first, PlayableExtend.GetPlayableBinding(director, "Walk").sourceObject);
        var all = PlayableExtend.GetPlayableBindings(director);
        // Three outputs give two keys, in timeline order, because the repeated name is kept once.
        Assert.Equal(["Walk", "Markers"], all.Keys);
        Assert.Same(first, all["Walk"].sourceObject);
        Assert.Same(first, PlayableExtend.GetTrackAsset(director, "Walk"));
        Assert.Null(PlayableExtend.GetTrackAsset(director, "Markers"));
    }

    [Theory]
    [InlineData("Run")]
    [InlineData("walk")] // ordinal: case counts
    public void Unknown_track_names_fail_with_the_system_text(string name)
    {
        // The exception is raised with a text of its own that quotes the name, unlike a plain null
        // access.
        var e = Assert.Throws<NullReferenceException>(() => PlayableExtend.SetTackMute(director, name, true));
        Assert.Equal("未找到对应的[" + name + "]名称!", e.Message);
        Assert.Throws<NullReferenceException>(() => PlayableExtend.GetTrackAsset(director, name));
    }

    [Fact]
    public void Mute_without_and_with_rebuild()
    {
        PlayableExtend.SetTackMute(director, "Walk", true);
        Assert.True(first.muted);
        // Muting by name touches the first match only.
        Assert.False(second.muted);
        Assert.Throws<NullReferenceException>(() => PlayableExtend.SetTackMute(director, "Markers", true));

        // The director is not playing here. Rebuilding the graph must keep the time and leaves the
        // director playing with a valid graph.
        director.time = 3.5;
        Assert.NotEqual(PlayState.Playing, director.state);
        PlayableExtend.SetTackMuteRebuildGraph(director, "Walk", false);
        Assert.False(first.muted);
        Assert.Equal(3.5, director.time);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.True(director.graphIsValid);
    }

    [Fact]
    public void SetBind_binds_the_track_to_the_animator()
    {
        var animator = new SceneObject("avatar").AddComponent<Animator>();
        PlayableExtend.SetBind(director, "Walk", animator);
        // The binding is stored under the track object, not under its name.
        Assert.Same(animator, director.GetGenericBinding(first));
    }
}
