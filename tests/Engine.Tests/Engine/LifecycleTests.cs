/*
 * Pins down the order and timing of behaviour callbacks, from creation through enabling, fixed
 * steps and destruction to shutdown. Probe writes each callback to a static log as tag, callback
 * name and frame number, and tests compare that log after stepping the host. Frames last 0.02 s
 * unless a test changes FrameTime. Callbacks fired by a direct call between steps carry the number
 * of the last finished frame, or 0 before the first. The constructor clears the log for each test.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static so that the nested Probe can write to it without a reference to the test. It
    /// therefore survives from one test to the next and has to be cleared in the constructor.
    /// </summary>
    static readonly List<string> log = new();

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Awake and OnEnable run inside AddComponent, before a caller can set the tag, so on an
        /// active object their entries start with "?".
        /// </summary>
        public string Tag = "?";
        public Action<Probe>? OnStart, OnUpdate;
        void Rec(string what) => log.Add($"{Tag}.{what}@{Time.frameCount}");
        protected override void Awake() => Rec("Awake");
        protected override void OnEnable() => Rec("OnEnable");
        protected override void Start() { Rec("Start"); OnStart?.Invoke(this); }
        /// <summary>
        /// The hook is cleared before it is invoked, so it fires once. Otherwise a test that steps
        /// two frames would spawn its object twice.
        /// </summary>
        protected override void Update() { Rec("Update"); var u = OnUpdate; OnUpdate = null; u?.Invoke(this); }
        protected override void LateUpdate() => Rec("LateUpdate");
        protected override void FixedUpdate() => Rec("FixedUpdate");
        protected override void OnDisable() => Rec("OnDisable");
        protected override void OnDestroy() => Rec("OnDestroy");
        protected override void OnApplicationQuit() => Rec("Quit");
    }

    public LifecycleTests() : base(frameTime: 0.02f) => log.Clear();

    [Fact]
    public void Awake_and_OnEnable_run_inside_creation_and_Start_only_in_a_later_pass()
    {
        var p = new SceneObject("a").AddComponent<Probe>();
        Assert.Equal(["?.Awake@0", "?.OnEnable@0"], log);
        p.Tag = "a";
        Host.Step();
        Assert.Equal(["?.Awake@0", "?.OnEnable@0", "a.Start@1", "a.FixedUpdate@1", "a.Update@1", "a.LateUpdate@1"], log);
    }

    [Fact]
    public void Objects_created_in_Awake_Start_and_Update_follow_the_same_order()
    {
        var root = new SceneObject("root").AddComponent<Probe>();
        root.Tag = "root";
        root.OnStart = _ =>
        {
            var s = new SceneObject("s").AddComponent<Probe>();
            s.Tag = "fromStart";
            log.Add("created fromStart");
        };
        root.OnUpdate = _ =>
        {
            var u = new SceneObject("u").AddComponent<Probe>();
            u.Tag = "fromUpdate";
            log.Add("created fromUpdate");
        };
        // Drops the root's own Awake and OnEnable entries, leaving only what the two frames
        // produce.
        log.Clear();

        Host.Step();
        Host.Step();
        // created in Start: Start in the same pass, then Update this frame
        int createdS = log.IndexOf("created fromStart");
        Assert.True(createdS > log.IndexOf("root.Start@1"));
        Assert.True(log.IndexOf("fromStart.Start@1") > createdS);
        Assert.Contains("fromStart.Update@1", log);
        // created in Update: Awake/OnEnable inside the call, Start and Update only in the next frame
        int createdU = log.IndexOf("created fromUpdate");
        // The object logs Awake and then OnEnable before the hook adds its own line, so Awake sits
        // two places above it.
        Assert.Equal("?.Awake@1", log[createdU - 2]);
        Assert.DoesNotContain("fromUpdate.Start@1", log);
        Assert.DoesNotContain("fromUpdate.Update@1", log);
        Assert.DoesNotContain("fromUpdate.LateUpdate@1", log);
        Assert.True(log.IndexOf("fromUpdate.Start@2") < log.IndexOf("fromUpdate.Update@2"));
    }

    [Fact]
    public void Object_created_in_Awake_starts_in_the_first_pass()
    {
        var outer = new SceneObject("outer");
        var parent = outer.AddComponent<AwakeSpawner>();
        Assert.NotNull(parent.Spawned);
        Assert.Equal(["?.Awake@0", "?.OnEnable@0"], log); // the spawned probe woke inside the outer Awake
        // The spawner's own Start has not run yet. Creation triggers Awake alone, and Start waits
        // for the next pass for both the spawner and its probe.
        Assert.False(parent.Started);
        Host.Step();
        Assert.True(parent.Started);
        Assert.Contains("?.Start@1", log);
    }

    sealed class AwakeSpawner : Behaviour
    {
        public Probe? Spawned;
        public bool Started;
        protected override void Awake() => Spawned = new SceneObject("spawned").AddComponent<Probe>();
        protected override void Start() => Started = true;
    }

    [Fact]
    public void Fixed_steps_accumulate_at_the_fixed_rate()
    {
        Host.FrameTime = 0.05f; // 2.5 fixed steps per frame
        var p = new SceneObject("p").AddComponent<Probe>();
        p.Tag = "p";
        Host.Step(4); // 0.2 s
        // Four frames of 2.5 steps make 10 only if the leftover half step is carried over;
        // dropping it would give 8.
        Assert.Equal(10, log.Count(l => l.StartsWith("p.FixedUpdate")));
        Assert.Equal(4, log.Count(l => l.StartsWith("p.Update")));
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_the_object_then_equals_null()
    {
        var p = new SceneObject("d").AddComponent<Probe>();
        p.Tag = "d";
        var so = p.sceneObject;
        var child = new SceneObject("child");
        child.transform.SetParent(so.transform);
        Host.Step();
        EngineObject.Destroy(so);
        // Uses == because the engine type gives it its own meaning: a destroyed object equals null
        // although the variable still holds a reference. Assert.Null would look at the reference
        // alone.
        Assert.True(so != null);
        // Destroy only marks the object. Until a frame has ended it can still be found by name and
        // gets no OnDestroy.
        Assert.NotNull(SceneObject.Find("d"));
        Assert.DoesNotContain(log, l => l.StartsWith("d.OnDestroy"));
        Host.Step();
        Assert.True(so == null);
        Assert.True(p == null);
        // Destroying the parent took the child with it, though Destroy was never called on the
        // child.
        Assert.True(child == null);
        Assert.False(EngineObject.IsAlive(so));
        Assert.False(so);
        Assert.Null(SceneObject.Find("d"));
        // Destroy was called after frame 1, so both callbacks belong to frame 2. IndexOf gives -1
        // for a missing entry, which the first half of the check below rules out for OnDisable.
        int disable = log.IndexOf("d.OnDisable@2"), destroy = log.IndexOf("d.OnDestroy@2");
        Assert.True(disable >= 0 && destroy > disable);
        // after being destroyed in frame 2 it gets no more callbacks
        Host.Step();
        Assert.DoesNotContain("d.Update@3", log);
    }

    [Fact]
    public void Destroy_with_delay_and_destroying_a_component_only()
    {
        var so = new SceneObject("x");
        var p = so.AddComponent<Probe>();
        p.Tag = "x";
        EngineObject.Destroy(p, 0.1f);
        Host.Step(4); // 0.08 s
        Assert.True(p != null);
        // Reaches 0.12 s, clearly past the 0.1 s delay, so the result does not hang on float
        // rounding at the exact moment.
        Host.Step(2);
        Assert.True(p == null);
        Assert.True(so != null);
        Assert.Null(so.GetComponent<Probe>());
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_reactivating_enables_without_a_second_Awake_or_Start()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        p.Tag = "c";
        Host.Step();
        log.Clear();
        parent.SetActive(false);
        // The child keeps its own flag and is inactive only through its parent, which is why
        // reactivating the parent is enough to bring it back.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.Equal(["c.OnDisable@1"], log);
        Host.Step();
        Assert.DoesNotContain("c.Update@2", log);
        parent.SetActive(true);
        Host.Step();
        // Frame 2 leaves no callbacks, as the subtree is off. OnEnable is stamped 2 because
        // SetActive runs it at once, before frame 3 begins.
        Assert.Equal(["c.OnDisable@1", "c.OnEnable@2", "c.FixedUpdate@3", "c.Update@3", "c.LateUpdate@3"], log);
    }

    [Fact]
    public void Component_added_to_an_inactive_object_wakes_on_first_activation()
    {
        var so = new SceneObject("i");
        so.SetActive(false);
        // Adding to an inactive object runs no callback at all. Awake is held back until the
        // SetActive call below.
        var p = so.AddComponent<Probe>();
        Assert.Empty(log);
        so.SetActive(true);
        Assert.Equal(["?.Awake@0", "?.OnEnable@0"], log);
        p.enabled = false;
        Assert.Equal("?.OnDisable@0", log[^1]);
    }

    [Fact]
    public void Disabled_before_Start_starts_when_enabled()
    {
        var p = new SceneObject("e").AddComponent<Probe>();
        p.Tag = "e";
        // Awake has already run by now, but Start is still pending. It stays pending through
        // frames 1 and 2 and runs once, in frame 3, after enabling.
        p.enabled = false;
        Host.Step(2);
        Assert.DoesNotContain(log, l => l.StartsWith("e.Start"));
        p.enabled = true;
        Host.Step();
        Assert.Contains("e.Start@3", log);
        Assert.Equal(1, log.Count(l => l.StartsWith("e.Start")));
    }

    [Fact]
    public void Throwing_callback_is_logged_and_the_others_still_run()
    {
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        var p = new SceneObject("good").AddComponent<Probe>();
        p.Tag = "good";
        var errors = new List<string>();
        // A named local function gives equal delegates in both places, so the -= in finally really
        // detaches this handler from the static event.
        Application.logMessageReceivedThreaded += OnLog;
        try { Host.Step(); }
        finally { Application.logMessageReceivedThreaded -= OnLog; }
        Assert.Contains("good.Update@1", log);
        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.NotNull(bad);
        void OnLog(string text, string stack, LogType type) { if (type == LogType.Exception) errors.Add(text); }
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Quit_runs_OnApplicationQuit_then_destroys_everything()
    {
        var p = new SceneObject("q").AddComponent<Probe>();
        p.Tag = "q";
        Host.Step();
        // Shutdown does not advance the frame, so both entries are stamped with frame 1.
        Host.Shutdown();
        int q = log.IndexOf("q.Quit@1"), d = log.IndexOf("q.OnDestroy@1");
        Assert.True(q >= 0 && d > q);
    }

    [Fact]
    public void Update_is_called_only_on_types_that_override_it()
    {
        for (int i = 0; i < 3; i++) new SceneObject("plain").AddComponent<Plain>();
        new SceneObject("p").AddComponent<Probe>();
        Host.Step();
        // Four behaviours exist, but the three Plain ones inherit Update without overriding it, so
        // only the Probe is counted.
        Assert.Equal(1, World.Current.UpdateCount);
    }

    sealed class Plain : Behaviour;
}
