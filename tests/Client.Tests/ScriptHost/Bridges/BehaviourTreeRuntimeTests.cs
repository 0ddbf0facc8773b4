/*
 * Runs behaviour trees built from JSON and checks execution order, statuses and variable scope.
 * Two node types, registered with the runtime, write their life-cycle calls to a static trace that
 * the tests compare. A tree is created through NewTree, which ticks by itself each frame or, in
 * manual mode, when the test calls Tick. A host step must come before manual ticks so that the
 * nodes have started.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost.Bridges;

public sealed class BehaviourTreeRuntimeTests : EngineTest
{
    /// <summary>
    /// Static because the nodes are created by the tree and the test has no chance to hand them a
    /// list. The constructor clears it for each test.
    /// </summary>
    static readonly List<string> trace = [];

    public BehaviourTreeRuntimeTests()
    {
        trace.Clear();
        // Global variables outlive a tree, so leftovers from an earlier test would change the
        // counts. Registration makes the names "Step" and "Gate" known to the JSON documents.
        BehaviourTree.ClearGlobalVariables();
        BehaviourNodeTypes.Register<Step>();
        BehaviourNodeTypes.Register<Gate>();
    }

    /// <summary>An action that answers the statuses of its <see cref="Script"/> in turn and traces each step.</summary>
    public sealed class Step : ActionNode
    {
        public SharedString Script = new();
        public SharedInt Counter = new();
        public List<SharedString> Notes = [];
        /// <summary>
        /// Position in the script, kept across ticks and never reset here. Once past the end the
        /// last character repeats: "RS" answers Running, then Success from then on.
        /// </summary>
        int next;

        public override void OnAwake() => trace.Add(NodeName + ".awake");
        public override void OnStart() => trace.Add(NodeName + ".start");
        public override void OnPreUpdate() => trace.Add(NodeName + ".pre");
        public override void OnPostUpdate() => trace.Add(NodeName + ".post");
        public override void OnEnd() => trace.Add(NodeName + ".end");

        public override Status OnUpdate()
        {
            // Binding comes before the increment so that a counter marked shared or global counts
            // on the tree's or the global variable instead of its own value.
            Owner!.Bind(Counter);
            Counter.Value++;
            string s = Script.Value ?? "S";
            char c = s[Math.Min(next++, s.Length - 1)];
            // Characters other than S and F, such as R, mean Running.
            return c switch { 'S' => Status.Success, 'F' => Status.Failure, _ => Status.Running };
        }
    }

    public sealed class Gate : ConditionalNode
    {
        public SharedBool Open = new();

        public override void OnAwake() => trace.Add(NodeName + ".awake");
        /// <summary>
        /// Decides whether the child may run; while it is false the tree answers Failure.
        /// </summary>
        public override bool IsUpdatable() => Open.Value;
    }

    BehaviourTree NewTree(string json, bool manual = false)
    {
        var so = new SceneObject("Agent");
        // Inactive while being set up, because adding a component to an active object wakes it at
        // once, before Source and ManualTick are set.
        so.SetActive(false);
        var tree = so.AddComponent<BehaviourTree>();
        tree.Source = json;
        tree.ManualTick = manual;
        so.SetActive(true);
        return tree;
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the inserted
    /// values.
    /// </summary>
    static string Composite(string kind, string a, string b) => $$"""
        { "root": { "type": "{{kind}}", "name": "Root", "children": [
            { "type": "Step", "name": "A", "fields": { "Script": { "value": "{{a}}" } } },
            { "type": "Step", "name": "B", "fields": { "Script": { "value": "{{b}}" } } } ] } }
        """;

    /// <summary>
    /// The last column lists the children updated over two ticks. For the selector with "F" and
    /// "RF", A fails and B runs on in the first tick; the second resumes at B without asking A
    /// again, hence "A B B".
    /// </summary>
    [Theory]
    [InlineData("Sequence", "S", "S", new[] { Status.Success, Status.Success }, "A B A B")]
    [InlineData("Sequence", "F", "S", new[] { Status.Failure, Status.Failure }, "A A")]
    [InlineData("Sequence", "RS", "S", new[] { Status.Running, Status.Success }, "A A B")]
    [InlineData("Selector", "S", "S", new[] { Status.Success, Status.Success }, "A A")]
    [InlineData("Selector", "F", "RF", new[] { Status.Running, Status.Failure }, "A B B")]
    public void Composites_run_their_children_in_order_and_resume_at_a_running_one(string kind, string a, string b, Status[] statuses, string updated)
    {
        var tree = NewTree(Composite(kind, a, b), manual: true);
        // Lets the nodes start without ticking them. Clearing the trace afterwards leaves only
        // entries from the two ticks below.
        Host.Step();
        trace.Clear();

        var got = new[] { tree.Tick(), tree.Tick() };

        Assert.Equal(statuses, got);
        // Takes one ".pre" entry per update and keeps its first character, which works because the
        // children's names are single letters.
        Assert.Equal(updated.Split(' '), trace.Where(t => t.EndsWith(".pre", StringComparison.Ordinal)).Select(t => t[..1]));
    }

    [Fact]
    public void The_tree_wakes_at_creation_starts_before_its_first_tick_ticks_every_frame_and_ends_each_node_once()
    {
        var tree = NewTree(Composite("Sequence", "S", "S"));
        Assert.Equal(["A.awake", "B.awake"], trace);
        Host.Step();
        // Both nodes start before either is updated, rather than each just before its own turn.
        Assert.Equal(["A.awake", "B.awake", "A.start", "B.start", "A.pre", "A.post", "B.pre", "B.post"], trace);
        Host.Step(2);
        Assert.Equal(3, trace.Count(t => t == "A.pre"));

        EngineObject.DestroyImmediate(tree.sceneObject);
        Assert.Equal(["A.end", "B.end"], trace.TakeLast(2));
        // A further frame after destruction must not end the nodes a second time.
        Host.Step();
        Assert.Equal(1, trace.Count(t => t == "A.end"));
    }

    [Fact]
    public void Shared_variables_stand_for_the_tree_variable_unmarked_ones_keep_their_own_and_globals_span_trees()
    {
        const string json = """
        { "variables": [ { "type": "SharedInt", "name": "Count", "value": 10 } ],
          "root": { "type": "Sequence", "children": [
            { "type": "Step", "name": "A", "fields": { "Counter": { "name": "Count", "shared": true } } },
            { "type": "Step", "name": "B", "fields": { "Counter": { "name": "Count", "value": 100 } } },
            { "type": "Step", "name": "C", "fields": { "Counter": { "name": "Hits", "global": true } } } ] } }
        """;
        // Both trees come from the same text, yet each has its own Count starting at 10: two ticks
        // bring the first to 12, one brings the second to 11.
        var first = NewTree(json, manual: true);
        var second = NewTree(json, manual: true);
        Host.Step();

        first.Tick();
        first.Tick();
        second.Tick();

        Assert.Equal(11 + 1, ((SharedInt)first.GetVariable("Count")!).Value);
        Assert.Equal(11, ((SharedInt)second.GetVariable("Count")!).Value);
        var b = (Step)first.Root!.Children[1];
        // B names Count but is not marked shared, so it counts on its own value from 100 to 102.
        Assert.Equal(102, b.Counter.Value);
        // Hits is declared nowhere and starts at 0; the three ticks of both trees add up in it.
        Assert.Equal(3, ((SharedInt)BehaviourTree.GetGlobalVariable("Hits")!).Value);
    }

    [Theory]
    [InlineData(false, Status.Failure, false)]
    [InlineData(true, Status.Success, true)]
    public void A_conditional_runs_its_child_only_while_its_gate_is_open(bool open, Status status, bool childRan)
    {
        // The flag is written as lower-case text because a C# bool prints as "True", which is not
        // valid JSON.
        var tree = NewTree($$"""
            { "root": { "type": "Gate", "name": "G", "fields": { "Open": { "value": {{(open ? "true" : "false")}} } },
                "children": [ { "type": "Step", "name": "A" } ] } }
            """, manual: true);
        Host.Step();

        Assert.Equal(status, tree.Tick());
        Assert.Equal(childRan, trace.Contains("A.pre"));
        Assert.Equal(open, tree.Root!.CanUpdate());
    }

    /// <summary>
    /// In order: an unknown type, a field that may not be set, a child list on an action even
    /// though it is empty, two children under a conditional, and text that breaks off. All surface
    /// as FormatException, the JSON syntax error included.
    /// </summary>
    [Theory]
    [InlineData("""{ "root": { "type": "Nope" } }""")]
    [InlineData("""{ "root": { "type": "Step", "fields": { "NodeName": { "value": "x" } } } }""")]
    [InlineData("""{ "root": { "type": "Step", "children": [] } }""")]
    [InlineData("""{ "root": { "type": "Gate", "children": [ { "type": "Step" }, { "type": "Step" } ] } }""")]
    [InlineData("""{ "root": { "type": "Step" """)]
    public void A_bad_document_is_refused(string json) => Assert.Throws<FormatException>(() => BehaviourTreeJson.Parse(json));
}
