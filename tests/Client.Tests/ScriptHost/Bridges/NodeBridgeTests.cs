/*
 * Checks the behaviour tree nodes that pass their calls to script objects: which script domain a
 * node's class comes from, which hooks run, what the node answers without a script, and how the
 * script's end is announced. Tests build a tree with NewTree, tick it or call the nodes directly,
 * then compare results and recorded hook names. Reading DllClass is not passive: it runs the
 * script's Init again, so the number and place of reads show up in the expected lists.
 */
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost.Bridges;

public sealed class NodeBridgeTests : BridgeTest
{
    const string Destroyed = nameof(VrDispMessageType.SDKScriptDestroyed);

    /// <summary>
    /// Global variables outlive a test, and xUnit runs this constructor before each test case, so
    /// no tree sees values left by an earlier one.
    /// </summary>
    public NodeBridgeTests()
    {
        BehaviourTree.ClearGlobalVariables();
        ScriptBridges.Register();
    }

    /// <summary>
    /// The object stays inactive while it is configured, so the tree already has its source or root
    /// and its tick mode when activation wakes it.
    /// </summary>
    static BehaviourTree NewTree(string? json = null, BehaviourNode? root = null, bool manual = false)
    {
        var so = new SceneObject("Agent");
        so.SetActive(false);
        var tree = so.AddComponent<BehaviourTree>();
        if (json is not null) tree.Source = json;
        if (root is not null) tree.SetRoot(root);
        tree.ManualTick = manual;
        so.SetActive(true);
        return tree;
    }

    /// <summary>
    /// The returned list is live: it fills as messages arrive, so callers take it before they
    /// destroy anything. Listening with immediate set lets a test see the message without stepping
    /// the host.
    /// </summary>
    List<(object? Sender, object? Data)> ListenForDestroyed()
    {
        var heard = new List<(object?, object?)>();
        MessageDispatcher.AddListener(Destroyed, m => heard.Add((m.Sender, m.Data)), immediate: true);
        return heard;
    }

    static ScriptNode Script(BehaviourNode bridge) => (ScriptNode)bridge.GetType().GetProperty("DllClass")!.GetValue(bridge)!;

    /// <summary>
    /// The first node names library Lib yet runs in the main domain, the second names none and gets
    /// the scene domain, and the third takes Lib from a shared variable and gets the instance
    /// domain. The fourth has no script class; it fails and so makes the whole sequence fail.
    /// </summary>
    [Fact]
    public void An_authored_tree_of_bridges_ticks_every_frame_each_node_in_its_own_domain_and_ends_each_script_once()
    {
        var main = LoadMain();
        var scene = LoadScene();
        var instance = LoadInstance();
        const string json = """
        { "variables": [ { "type": "SharedString", "name": "Lib", "value": "Lib" } ],
          "root": { "type": "Sequence", "children": [
            { "type": "GeneratedScriptAction", "fields": { "ScriptClassName": { "value": "HotFix_Project.NodeRecorder" }, "DllName": { "value": "Lib" } } },
            { "type": "GeneratedDllAction", "fields": { "ScriptClassName": { "value": "Dll_Project.NodeRecorder" } } },
            { "type": "GeneratedDllAction", "fields": { "ScriptClassName": { "value": "Dll_Project.NodeRecorder" }, "DllName": { "name": "Lib", "shared": true },
                "intDatas": [ { "value": 0 } ] } },
            { "type": "GeneratedDllAction" } ] } }
        """;
        var tree = NewTree(json);
        var bridges = tree.Root!.Children;
        var scripts = bridges.Take(3).Select(b => (object)((dynamic)b).DllClass).ToList();

        Assert.Equal([main, scene, instance], scripts.Select(ScriptDomains.OfObject));
        Assert.Equal(bridges.Take(3), scripts.Select(s => (BehaviourNode)((dynamic)s).BaseAction));
        Assert.All(scripts, s => Assert.True(Field<bool>(s, "BridgeSetAtInit")));

        Host.Step(3);
        Assert.Equal(Status.Failure, tree.LastStatus);
        // The second Init comes from the DllClass read above; the three updates match the three
        // steps, with Start run once.
        Assert.All(scripts, s => Assert.Equal(["Init", "Awake", "Init", "Start", "OnUpdate", "OnUpdate", "OnUpdate"], Names(s)));

        var heard = ListenForDestroyed();
        EngineObject.DestroyImmediate(tree.sceneObject);
        // The extra step would bring out a second announcement if one were queued.
        Host.Step();
        Assert.Equal(scripts.Select(s => ((object?)s, (object?)s.GetType().FullName)), heard);
    }

    /// <summary>
    /// None adds no MultiDllManager, Empty adds one without instances, and HoldsLib also loads the
    /// instance domain.
    /// </summary>
    public enum Registry { None, Empty, HoldsLib }

    /// <summary>
    /// A name that matches a loaded instance wins even when a scene domain exists; an empty or
    /// unknown name falls back to the scene domain. Without a scene domain, an unknown name or an
    /// absent registry gives the missing-domain message, while an empty name with an empty registry
    /// gets as far as Awake and fails there.
    /// </summary>
    [Theory]
    [InlineData(true, Registry.HoldsLib, "", Domain.Scene, null)]
    [InlineData(true, Registry.HoldsLib, "Lib", Domain.Instance, null)]
    [InlineData(true, Registry.Empty, "Nope", Domain.Scene, null)]
    [InlineData(false, Registry.HoldsLib, "Lib", Domain.Instance, null)]
    [InlineData(false, Registry.HoldsLib, "Nope", null, "Please init appdomain first !")]
    [InlineData(false, Registry.None, "Lib", null, "Please init appdomain first !")]
    [InlineData(false, Registry.Empty, "", null, "Error Awake DllName : ScriptClassName : Dll_Project.NodeRecorder sceneObject.name : Agent\r\n")]
    public void A_library_bridge_chooses_the_named_instance_domain_else_the_scene_domain(bool sceneDomain, Registry registry, string dllName, Domain? chosen, string? error)
    {
        if (registry != Registry.None) new SceneObject("MultiDllManager").AddComponent<MultiDllManager>();
        ScriptDomain? instance = registry == Registry.HoldsLib ? LoadInstance() : null;
        ScriptDomain? scene = sceneDomain ? LoadScene() : null;
        var bridge = new GeneratedDllAction();
        bridge.DllName.Value = dllName;
        bridge.ScriptClassName.Value = "Dll_Project.NodeRecorder";
        var tree = NewTree(root: bridge, manual: true);
        Host.Step();

        var script = bridge.DllClass;
        if (chosen is null)
        {
            Assert.Null(script);
            Assert.StartsWith(error!, ErrorLines()[0]);
            Assert.Equal((Status.Failure, false), (tree.Tick(), bridge.CanUpdate()));
        }
        else
        {
            Assert.Same(chosen == Domain.Scene ? scene : instance, ScriptDomains.OfObject(script));
            Assert.Empty(ErrorLines());
        }
    }

    /// <summary>
    /// While the main domain is missing, the decorator returns its input unchanged. Once it is
    /// loaded, the DllClass read yields a script, so an early failure is not final.
    /// </summary>
    [Fact]
    public void A_system_script_bridge_uses_the_main_domain_whatever_its_library_name_and_logs_without_it()
    {
        var bridge = new GeneratedScriptDecorator();
        bridge.DllName.Value = "Lib";
        bridge.ScriptClassName.Value = "HotFix_Project.FlipDecorator";
        NewTree(root: bridge, manual: true);
        Assert.Equal(["Please init appdomain first !"], ErrorLines());
        Assert.Equal((Status.Running, true), (bridge.OnDecorate(Status.Running), bridge.OnDecorate(true)));

        var main = LoadMain();
        LoadInstance();
        Assert.Same(main, ScriptDomains.OfObject(bridge.DllClass));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Node_scripts_answer_through_their_bridge_with_the_base_bodies_where_they_override_nothing(bool library)
    {
        if (library) LoadScene(); else LoadMain();
        string ns = library ? "Dll_Project" : "HotFix_Project";
        // Builds the type name from parts, for instance GeneratedDll plus Decorator, so both
        // bridge families share the same assertions.
        BehaviourNode Make(string kind, string cls)
        {
            var node = (BehaviourNode)Activator.CreateInstance(typeof(GeneratedDllAction).Assembly.GetType((library ? "GeneratedDll" : "GeneratedScript") + kind)!)!;
            var f = node.GetType().GetField("ScriptClassName")!;
            ((SharedString)f.GetValue(node)!).Value = ns + "." + cls;
            return node;
        }
        var flip = (DecoratorNode)Make("Decorator", "FlipDecorator");
        var gate = (ConditionalNode)Make("Conditional", "GateConditional");
        var baseCall = Make("Composite", "BaseCallingNode");
        var root = new Sequence();
        root.AddChild(flip);
        root.AddChild(gate);
        root.AddChild(baseCall);
        NewTree(root: root, manual: true);

        // The script swaps Success and Failure and leaves Running alone; the bool overload returns
        // its argument as given.
        Assert.Equal((Status.Failure, Status.Success, Status.Running), (flip.OnDecorate(Status.Success), flip.OnDecorate(Status.Failure), flip.OnDecorate(Status.Running)));
        Assert.Equal((true, false), (flip.OnDecorate(true), flip.OnDecorate(false)));
        Assert.Equal((Status.Failure, false), (flip.OnUpdate(), flip.CanUpdate()));
        Assert.Equal((true, false, Status.Failure), (gate.IsUpdatable(), gate.CanUpdate(), gate.OnUpdate()));
        Assert.Equal(Status.Failure, baseCall.OnUpdate());
        // One entry shows that the script's call to its base body did not come back into the
        // script through the bridge.
        Assert.Equal(1, Field<int>(Script(baseCall), "Entries"));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void Reading_the_script_object_runs_its_init_again_but_never_its_awake_and_a_failed_class_leaves_the_node_inert()
    {
        LoadScene();
        var good = new GeneratedDllAction();
        good.ScriptClassName.Value = "Dll_Project.NodeRecorder";
        var bad = new GeneratedDllDecorator();
        bad.ScriptClassName.Value = "Dll_Project.Missing";
        var empty = new GeneratedDllAction();
        var root = new Sequence();
        root.AddChild(good);
        root.AddChild(bad);
        root.AddChild(empty);
        var tree = NewTree(root: root, manual: true);

        var script = good.DllClass!;
        Assert.Same(script, good.DllClass);
        // Creation gives Init and Awake, then the two reads above add one Init each.
        Assert.Equal(["Init", "Awake", "Init", "Init"], Names(script));
        var line = Assert.Single(ErrorLines());
        Assert.StartsWith("Error Awake DllName : ScriptClassName : Dll_Project.Missing sceneObject.name : Agent\r\nSystem.TypeLoadException", line);
        // This read is a new attempt and logs an Init error of its own, after the one from Awake.
        Assert.Null(bad.DllClass);
        Assert.StartsWith("Error Init DllName : ", ErrorLines()[^1]);
        Assert.Equal((Status.Success, true), (bad.OnDecorate(Status.Success), bad.OnDecorate(true)));
        Assert.Equal((Status.Failure, false), (empty.OnUpdate(), empty.CanUpdate()));

        var heard = ListenForDestroyed();
        EngineObject.DestroyImmediate(tree.sceneObject);
        Assert.Equal([((object?)script, (object?)"Dll_Project.NodeRecorder")], heard);
    }

    /// <summary>
    /// NoInlining keeps the bridge local in a frame of its own, so nothing in the caller still
    /// references it when the collector runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void MakeAbandonedBridge()
    {
        var bridge = new GeneratedDllAction();
        bridge.ScriptClassName.Value = "Dll_Project.NodeRecorder";
        Assert.NotNull(bridge.DllClass);
    }

    [Fact]
    public void A_bridge_that_never_ended_still_announces_its_script_once_when_it_is_reclaimed()
    {
        LoadScene();
        var heard = ListenForDestroyed();
        MakeAbandonedBridge();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalizers run on their own thread; the announcement waits for the next host step
        // instead of reaching listeners from there.
        Assert.Empty(heard);
        Host.Step();

        var (sender, data) = Assert.Single(heard);
        Assert.Equal("Dll_Project.NodeRecorder", sender!.GetType().FullName);
        Assert.Equal("Dll_Project.NodeRecorder", data);
    }
}
