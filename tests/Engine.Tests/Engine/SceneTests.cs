/*
 * Tests scene loads, unloads and object lookup. A scene is a builder registered under a name, and
 * a requested load takes effect at the end of a frame, so tests call Host.Step between the request
 * and the check. The builders and Marker append to one log, which shows the order of building and
 * destruction. Asynchronous loads are followed through their AsyncOperation, whose
 * allowSceneActivation can hold the scene back.
 */
using System.Collections;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public class SceneTests : EngineTest
{
    readonly List<string> log = new();

    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Stays null where a test needs Marker only as a component to search for; OnDestroy then
        /// records nothing.
        /// </summary>
        public List<string>? Log;
        protected override void OnDestroy() => Log?.Add($"destroyed {name}");
    }

    void RegisterScenes()
    {
        // Registration only stores the builder. The active scene's name is logged inside it to
        // show that a single load makes the new scene active before its objects are built.
        Scenes.Register("A", s =>
        {
            var a = new SceneObject("inA");
            a.AddComponent<Marker>().Log = log;
            log.Add($"built A active={Scenes.GetActiveScene().name}");
        });
        Scenes.Register("B", s =>
        {
            new SceneObject("inB");
            log.Add("built B");
        });
    }

    [Fact]
    public void Single_load_replaces_the_scenes_objects_but_keeps_kept_ones()
    {
        RegisterScenes();
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.transform.SetParent(kept.transform);
        EngineObject.KeepAcrossSceneLoads(keptChild); // keeps its whole root
        var loose = new SceneObject("loose");

        Scenes.LoadScene("A");
        Assert.Null(SceneObject.Find("inA")); // not before the end of the frame
        Host.Step();
        Assert.Equal("A", Scenes.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("inA"));
        // The local still holds the reference, so this is true only because the == of engine
        // objects treats a destroyed one as null. Assert.Null would test the bare reference and
        // fail.
        Assert.True(loose == null);
        Assert.True(kept != null);
        Assert.Equal("built A active=A", log[0]);

        Scenes.LoadScene("B");
        Host.Step();
        Assert.Null(SceneObject.Find("inA"));
        Assert.Contains("destroyed inA", log);
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.NotNull(SceneObject.Find("kept/keptChild"));
        Assert.Equal(1, Scenes.sceneCount);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_both_sets_of_objects()
    {
        RegisterScenes();
        Scenes.LoadScene("A");
        Host.Step();
        Scenes.LoadScene("B", LoadSceneMode.Additive);
        Host.Step();
        Assert.Equal(2, Scenes.sceneCount);
        Assert.Equal("A", Scenes.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        // Objects made in a builder belong to the scene being built, even while A remains the
        // active one.
        Assert.Equal("B", SceneObject.Find("inB")!.scene.name);
        Scenes.UnloadSceneAsync("B");
        // Unlike a load, the unload has already removed the objects here, with no frame in
        // between.
        Assert.Null(SceneObject.Find("inB"));
        Assert.Equal(1, Scenes.sceneCount);
    }

    sealed class Loader : Behaviour
    {
        public readonly List<string> Log = new();
        public AsyncOperation? Op;
        public IEnumerator Load(string name, bool hold)
        {
            Op = Scenes.LoadSceneAsync(name);
            // Set before the routine yields, so no frame can end and activate the scene while a
            // hold is wanted.
            Op!.allowSceneActivation = !hold;
            Log.Add($"requested@{Time.frameCount} {Op.progress}");
            yield return Op;
            Log.Add($"done@{Time.frameCount} {Op.progress} {Scenes.GetActiveScene().name}");
        }
    }

    [Fact]
    public void Async_load_reports_progress_holds_activation_and_wakes_a_waiting_routine()
    {
        RegisterScenes();
        var loader = new SceneObject("loader").AddComponent<Loader>();
        // Loading B replaces the current scene's objects; unless kept, the loader would be
        // destroyed with its waiting routine.
        EngineObject.KeepAcrossSceneLoads(loader);
        Host.Step();
        loader.StartCoroutine(loader.Load("B", hold: true));
        bool completedEvent = false;
        // StartCoroutine runs the routine up to its first yield before it returns, so Op is
        // already assigned.
        loader.Op!.completed += _ => completedEvent = true;
        Host.Step(3);
        Assert.Equal(0.9f, loader.Op.progress);
        Assert.False(loader.Op.isDone);
        Assert.Null(SceneObject.Find("inB"));
        loader.Op.allowSceneActivation = true;
        Host.Step(2);
        Assert.True(completedEvent);
        // The request is made in frame 1 and three more steps reach frame 4 with progress held at
        // 0.9. Once released, the scene activates at the end of frame 5 and the routine resumes in
        // frame 6.
        Assert.Equal(["requested@1 0", "done@6 1 B"], loader.Log);
    }

    [Fact]
    public void The_real_time_loop_does_not_wait_before_a_frame_that_activates_a_scene()
    {
        RegisterScenes();
        Assert.True(RealtimeHost.Waits(0.01));
        Assert.False(RealtimeHost.Waits(0.0001));

        // A held load must not affect the wait. Once activation is allowed, even a remaining 0.01,
        // which otherwise waits, is skipped until the scene is in.
        var held = Scenes.LoadSceneAsync("B")!;
        held.allowSceneActivation = false;
        Host.Step();
        Assert.True(RealtimeHost.Waits(0.01));

        held.allowSceneActivation = true;
        Assert.False(RealtimeHost.Waits(0.01));
        Host.Step();
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.True(RealtimeHost.Waits(0.01));
    }

    [Fact]
    public void Unknown_scene_is_an_error_not_a_crash()
    {
        Assert.Null(Scenes.LoadSceneAsync("Missing"));
        Scenes.LoadScene("Missing");
        Host.Step();
        // A failed load leaves the initial scene active.
        Assert.Equal("Untitled", Scenes.GetActiveScene().name);
    }

    [Fact]
    public void Objects_created_while_building_go_into_that_scene_and_get_Start_later()
    {
        var started = new List<string>();
        Scenes.Register("S", _ => new SceneObject("s").AddComponent<StartProbe>().Started = started);
        Scenes.LoadScene("S");
        Host.Step();
        // The builder runs at the end of the first frame, so Start has to wait for the second.
        Assert.Empty(started);
        Host.Step();
        Assert.Equal(["s"], started);
    }

    sealed class StartProbe : Behaviour
    {
        public List<string>? Started;
        protected override void Start() => Started!.Add(name);
    }

    [Fact]
    public void Find_by_name_and_path_and_component_queries()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.transform.SetParent(root.transform);
        var leaf = new SceneObject("Leaf");
        leaf.transform.SetParent(child.transform);
        var m = leaf.AddComponent<Marker>();
        Assert.Same(leaf, SceneObject.Find("Root/Child/Leaf"));
        Assert.Same(leaf, SceneObject.Find("/Root/Child/Leaf"));
        Assert.Same(leaf, SceneObject.Find("Leaf"));
        // A leading slash anchors the path at a root object, and Child is not one. Without the
        // slash a bare name such as Leaf matches at depth.
        Assert.Null(SceneObject.Find("/Child/Leaf"));
        Assert.Same(leaf.transform, root.transform.Find("Child/Leaf"));
        Assert.Same(m, root.GetComponentInChildren<Marker>());
        Assert.Same(m, leaf.GetComponentInParent<Marker>());
        // The search goes from child upwards, while the Marker sits below it on leaf.
        Assert.Null(child.GetComponentInParent<Marker>());
        // Deactivating child makes leaf inactive in the hierarchy too, so lookups skip it unless
        // they include inactive objects.
        child.SetActive(false);
        Assert.Null(SceneObject.Find("Leaf"));
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(true));
        Assert.Same(m, EngineObject.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
    }
}
