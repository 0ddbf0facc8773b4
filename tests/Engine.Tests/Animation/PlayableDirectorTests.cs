/*
 * Checks how a playable director runs a timeline: clip callbacks, wrap modes, muting, pausing,
 * bindings and copying. The constructor builds a timeline with a Door clip from 0.5 to 1.5 s and a
 * Lights clip from 1.0 to 3.0 s, and a director that waits for Play. The clips create probes that
 * write their callbacks, with times, to a static log that tests compare. Frames last 0.5 s, so
 * times in the tests are multiples of that step.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Animation;

public class PlayableDirectorTests : EngineTest
{
    /// <summary>
    /// Static so that the nested probes can reach it without a test instance. The constructor
    /// clears it, and xUnit runs the tests of one class one after another, so entries do not mix.
    /// </summary>
    static readonly List<string> log = new();

    sealed class Probe(string tag) : PlayableBehaviour
    {
        public override void OnGraphStart() => log.Add($"{tag}.start");
        public override void OnGraphStop() => log.Add($"{tag}.stop");
        public override void OnBehaviourPlay() => log.Add($"{tag}.play@{director!.time:F1}");
        public override void OnBehaviourPause() => log.Add($"{tag}.pause@{director!.time:F1}");
        public override void ProcessFrame(double localTime) => log.Add($"{tag}.frame {localTime:F1}");
    }

    readonly PlayableDirector director;
    readonly TimelineAsset timeline = new("intro");
    readonly TrackAsset door, lights;

    public PlayableDirectorTests() : base(frameTime: 0.5f)
    {
        log.Clear();
        Time.maximumDeltaTime = 1f; // frames of half a second, not clamped
        door = timeline.CreateTrack("Door", typeof(Animator));
        // The arguments are start and duration, so this clip ends at 1.5 s; the factory supplies
        // the probe that plays it.
        door.CreateClip(0.5, 1.0, () => new Probe("door"));
        lights = timeline.CreateTrack("Lights");
        lights.CreateClip(1.0, 2.0, () => new Probe("lights"));
        var so = new SceneObject("director");
        director = so.AddComponent<PlayableDirector>();
        // Switched off so that tests can attach handlers or change settings before time starts to
        // run.
        director.playOnAwake = false;
        director.playableAsset = timeline;
    }

    [Fact]
    public void Outputs_name_their_streams_after_the_tracks_in_order()
    {
        var marker = new SceneObject("marker");
        timeline.AddOutput("Markers", marker.transform);
        var outputs = director.playableAsset!.outputs.ToList();
        Assert.Equal(["Door", "Lights", "Markers"], outputs.Select(o => o.streamName));
        Assert.Same(door, outputs[0].sourceObject);
        Assert.Equal(typeof(Animator), outputs[0].outputTargetType);
        Assert.IsNotType<TrackAsset>(outputs[2].sourceObject);
        // The duration is the latest clip end, Lights at 1.0 + 2.0 s; the marker output adds
        // nothing.
        Assert.Equal(3.0, director.duration);
    }

    [Fact]
    public void Playing_runs_the_clips_in_time_and_stops_at_the_end()
    {
        int played = 0, stopped = 0;
        director.played += _ => played++;
        director.stopped += _ => stopped++;
        director.Play();
        Assert.Equal(PlayState.Playing, director.state);
        // The sixth frame reaches the end at 3.0 s; the seventh shows that nothing more is played
        // and stopped is not raised twice.
        Host.Step(7);
        Assert.Equal(1, played);
        Assert.Equal(1, stopped);
        Assert.Equal(PlayState.Paused, director.state);
        // Stopping at the end sets the time back to zero rather than leaving it at 3.0.
        Assert.Equal(0.0, director.time);
        // The first frame already lands on 0.5, where Door starts with local time 0.0. On the
        // frame that reaches a clip's end, the probe gets a pause and no further frame, so Lights
        // goes from 1.5 at 2.5 s straight to its pause at 3.0.
        Assert.Equal([
            "door.start", "lights.start",
            "door.play@0.5", "door.frame 0.0",
            "door.frame 0.5", "lights.play@1.0", "lights.frame 0.0",
            "door.pause@1.5", "lights.frame 0.5",
            "lights.frame 1.0",
            "lights.frame 1.5",
            "lights.pause@3.0", "door.stop", "lights.stop",
        ], log);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 3.0, PlayState.Playing)]
    [InlineData(DirectorWrapMode.Loop, 1.0, PlayState.Playing)]
    [InlineData(DirectorWrapMode.None, 0.0, PlayState.Paused)]
    public void The_wrap_mode_decides_what_happens_at_the_end(DirectorWrapMode mode, double time, PlayState state)
    {
        director.extrapolationMode = mode;
        director.Play();
        Host.Step(8); // 4 s of a 3 s timeline
        // Hold stays at the end, 3.0; Loop wraps 4.0 to 1.0; None stops the director and resets it
        // to 0.
        Assert.Equal(time, director.time, 6);
        Assert.Equal(state, director.state);
    }

    [Fact]
    public void Muting_takes_effect_when_the_graph_is_rebuilt_and_the_time_is_kept()
    {
        director.Play();
        Host.Step(2); // t = 1.0
        lights.muted = true;
        log.Clear();
        Host.Step();
        Assert.Contains("lights.frame 0.5", log); // still in the old graph
        // The time, now 1.5, is saved and put back around the rebuild so that playback goes on
        // from there: one more frame gives 2.0.
        double t = director.time;
        director.RebuildGraph();
        director.time = t;
        director.Play();
        // Cleared after the rebuild, so that callbacks from the old graph's end do not count as
        // Lights still playing.
        log.Clear();
        Host.Step();
        Assert.Equal(2.0, director.time, 6);
        Assert.DoesNotContain(log, l => l.StartsWith("lights", StringComparison.Ordinal));
        Assert.Equal(PlayState.Playing, director.state);
    }

    [Fact]
    public void Pause_and_resume_keep_the_time_and_raise_their_events()
    {
        var events = new List<string>();
        director.played += _ => events.Add("played");
        director.paused += _ => events.Add("paused");
        director.stopped += _ => events.Add("stopped");
        director.Play();
        Host.Step(2);
        director.Pause();
        Host.Step(4);
        // Four frames, 2 s, passed while paused without moving the time from 1.0.
        Assert.Equal(1.0, director.time, 6);
        director.Play();
        director.Stop();
        // Stop on a playing director raises stopped alone, without a paused event first.
        Assert.Equal(["played", "paused", "played", "stopped"], events);
        Assert.False(director.graphIsValid);
    }

    [Fact]
    public void Generic_bindings_map_tracks_to_scene_objects()
    {
        var animator = new SceneObject("door").AddComponent<Animator>();
        Assert.Null(director.GetGenericBinding(door));
        director.SetGenericBinding(door, animator);
        Assert.Same(animator, director.GetGenericBinding(door));
        EngineObject.Destroy(animator.sceneObject);
        // Destroy takes effect at the end of the frame, so a step is needed before the binding
        // reads as null.
        Host.Step();
        Assert.Null(director.GetGenericBinding(door));
        director.SetReferenceValue("machine", director);
        Assert.Same(director, director.GetReferenceValue("machine", out bool valid));
        Assert.True(valid);
        director.GetReferenceValue("other", out valid);
        // The out flag tells a name that was never set from one that has a value.
        Assert.False(valid);
    }

    [Fact]
    public void Play_on_awake_starts_the_director_before_its_first_update()
    {
        var so = new SceneObject("auto");
        // Kept inactive until the timeline is assigned, so that waking up finds something to play.
        so.SetActive(false);
        var d = so.AddComponent<PlayableDirector>();
        d.playableAsset = timeline;
        so.SetActive(true);
        Host.Step();
        Assert.Equal(PlayState.Playing, d.state);
        // One frame gives a full 0.5 s, so playback had started before that frame's update.
        Assert.Equal(0.5, d.time, 6);
    }

    [Fact]
    public void A_copied_director_binds_the_copies_of_objects_inside_it()
    {
        // This local hides the field of the same name; this.door below is the track used as the
        // binding's key.
        var door = new SceneObject("door").AddComponent<Animator>();
        // Parenting puts the door inside the copied hierarchy, while the other animator stays
        // outside it.
        door.transform.SetParent(director.transform, false);
        var outside = new SceneObject("outside").AddComponent<Animator>();
        director.SetGenericBinding(this.door, door);
        director.SetGenericBinding(lights, outside);
        var copy = EngineObject.Instantiate(director.sceneObject).GetComponent<PlayableDirector>()!;
        Assert.Same(timeline, copy.playableAsset);
        var copiedDoor = copy.GetComponentInChildren<Animator>();
        Assert.NotSame(door, copiedDoor);
        // A binding to an object inside the hierarchy moves to its copy; one to an outside object,
        // like the timeline asset, stays shared.
        Assert.Same(copiedDoor, copy.GetGenericBinding(this.door));
        Assert.Same(outside, copy.GetGenericBinding(lights));
    }
}
