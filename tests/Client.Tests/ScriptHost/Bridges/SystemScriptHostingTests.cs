/*
 * Exercises the components that host system scripts: the general host, the drag host and the
 * message host. Each test loads the main domain, gives a component a script class name and drives
 * it through the engine, a direct call or a message, then compares the recorded hooks or the
 * logged lines. A general host that wakes before the main domain exists holds enable and start
 * back until the domain is loaded. Where Awake has to see the class name, the object is kept
 * inactive until the name is set.
 */
using FrameWork;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost.Bridges;

public sealed class SystemScriptHostingTests : BridgeTest
{
    const string AllHooks = "HotFix_Project.AllHooks";

    [Fact]
    public void A_scene_file_names_a_system_script_class_that_gets_its_hooks_in_the_engine_order_and_every_forwarded_event()
    {
        LoadMain();
        ScriptHostSceneComponents.Register();
        const string json = """
        { "objects": [ { "name": "Panel", "components": [
            { "type": "GeneralScriptBehaviour", "fields": { "ScriptClassName": "HotFix_Project.AllHooks", "OtherData": "authored" } } ] } ] }
        """;
        var panel = SceneDocument.Parse(json).Instantiate()[0];
        var host = panel.GetComponent<GeneralScriptBehaviour>()!;
        var script = host.HFClass!;
        Assert.Same(host, script.BaseMono);
        Assert.Equal("authored", host.OtherData);

        // The HFClass read before this step adds no Init to the list, unlike a read on the drag
        // host.
        Host.Step();
        Assert.Equal(["Init", "Awake", "OnEnable", "Start"], Names(script).Take(4));
        Assert.Contains("Update", Names(script));

        // the engine raises the contact rows: a controller on the hosting object walks into a wall inside a trigger
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(1.6f, 0, 0);
        var trigger = new SceneObject("Trigger").AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Reaches from -2 to 2 on each axis, so it holds the panel before and after its move from
        // x 0 to 1 and overlaps the wall centred at 1.6.
        trigger.size = new Vector3(4, 4, 4);
        // The controller hit is recorded during Move itself; the trigger and collision hooks are
        // looked up after the next step.
        panel.AddComponent<CharacterController>().Move(new Vector3(1, 0, 0));
        Assert.Same(wall, ((ControllerColliderHit)First(script, "OnControllerColliderHit")).collider);
        Host.Step();
        Assert.Same(trigger, First(script, "OnTriggerEnter"));
        Assert.Same(wall, ((Collision)First(script, "OnCollisionEnter")).collider);
        Assert.Contains("OnTriggerStay", Names(script));
        // Reparenting raises its hook at once, so it is the last name without another step.
        panel.transform.SetParent(new SceneObject("Parent").transform);
        Assert.Equal("OnTransformParentChanged", Names(script)[^1]);

        EngineObject.DestroyImmediate(panel);
        Assert.Equal(["OnDisable", "OnDestroy"], Names(script).TakeLast(2));
        Assert.Single(Names(script), "Start");
    }

    /// <summary>
    /// Gives the first argument of the earliest call to the hook, and throws when the hook was not
    /// recorded.
    /// </summary>
    static object First(object script, string hook) => Calls(script).First(c => c.Hook == hook).Args[0]!;

    /// <summary>
    /// The step lets Start pass while there is no script to receive it. After the load it is
    /// replayed without another step, together with OnEnable; disabling the host in between drops
    /// OnEnable but keeps Start, and no OnDisable is recorded.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Init", "Awake", "OnEnable", "Start" })]
    [InlineData(true, new[] { "Init", "Awake", "Start" })]
    public void Enable_and_start_that_came_before_the_main_domain_are_replayed_and_a_disable_cancels_the_enable(bool disableWhileWaiting, string[] expected)
    {
        var host = new SceneObject("Early").AddComponent<GeneralScriptBehaviour>();
        host.ScriptClassName = AllHooks;
        Host.Step();
        if (disableWhileWaiting) host.enabled = false;
        Assert.Null(host.HFClass);
        Assert.Equal(["Please init appdomain first !"], ErrorLines());

        LoadMain();

        var script = host.HFClass!;
        Assert.Equal(expected, Names(script));
        // Instantiating again must leave the existing script's hook list alone.
        host.Instantiate();
        Assert.Equal(expected, Names(script));
    }

    /// <summary>
    /// The first class does not exist; the other two can be found but fail a cast when the host
    /// makes its script, so the logged exception differs.
    /// </summary>
    [Theory]
    [InlineData("HotFix_Project.Missing", "System.TypeLoadException")]
    [InlineData("HotFix_Project.AllDragHooks", "System.InvalidCastException")]
    [InlineData("HotFix_Project.DllMain", "System.InvalidCastException")]
    public void A_wrong_class_name_logs_the_line_and_creates_nothing(string className, string failure)
    {
        LoadMain();
        var host = new SceneObject("Broken").AddComponent<GeneralScriptBehaviour>();
        host.ScriptClassName = className;
        host.Instantiate();

        var line = Assert.Single(ErrorLines());
        Assert.StartsWith($"DebugLog.Exception Instantiate ScriptClassName : {className} sceneObject.name : Broken\r\n{failure}", line);
        Assert.Null(host.HFClass);
        // The HFClass read above tried again and logged the second line.
        Assert.Equal(2, ErrorLines().Count);
    }

    [Fact]
    public void A_drag_component_hands_the_same_pointer_record_to_the_script_and_runs_init_on_every_read()
    {
        LoadMain();
        var so = new SceneObject("Dragged");
        so.SetActive(false);
        var drag = so.AddComponent<DragScriptBehavior>();
        drag.ScriptClassName = "HotFix_Project.AllDragHooks";
        so.SetActive(true);
        Host.Step();

        var pointer = new PointerEventData(null) { position = new Vector2(3, 4) };
        ((IBeginDragHandler)drag).OnBeginDrag(pointer);
        ((IDragHandler)drag).OnDrag(pointer);
        ((IEndDragHandler)drag).OnEndDrag(pointer);
        var script = drag.DllClass!;
        _ = drag.DllClass;

        Assert.Equal(["Init", "Awake", "OnEnable", "Start"], Names(script).Take(4));
        var drags = Calls(script).Where(c => c.Hook.EndsWith("Drag", StringComparison.Ordinal)).ToList();
        Assert.Equal(["OnBeginDrag", "OnDrag", "OnEndDrag"], drags.Select(c => c.Hook));
        Assert.All(drags, c => Assert.Same(pointer, c.Args[0]));
        // Both reads come after the drag calls, so their Init entries close the list.
        Assert.Equal(["Init", "Init"], Names(script).TakeLast(2));
    }

    [Theory]
    [InlineData("Error Awake ScriptClassName : ", "Error Init ScriptClassName : ", false)]
    [InlineData("DebugLog.Exception Awake ScriptClassName : ", "DebugLog.Exception Init ScriptClassName : ", true)]
    public void The_drag_and_message_hosts_log_each_failed_attempt_with_their_own_prefix(string awakePrefix, string readPrefix, bool messageHost)
    {
        LoadMain();
        var so = new SceneObject("Host");
        so.SetActive(false);
        // The two hosts expose the script under different property names, so the read is wrapped
        // in a delegate.
        Func<object?> read;
        if (messageHost)
        {
            var h = so.AddComponent<GeneralMsgBehaviour>();
            h.ScriptClassName = "HotFix_Project.Missing";
            read = () => h.HFClass;
        }
        else
        {
            var h = so.AddComponent<DragScriptBehavior>();
            h.ScriptClassName = "HotFix_Project.Missing";
            read = () => h.DllClass;
        }
        so.SetActive(true);
        Assert.Null(read());
        Assert.Null(read());

        var lines = ErrorLines();
        // One line comes from activation and one from each of the two reads, because a failed
        // attempt does not stop the next.
        Assert.Equal(3, lines.Count);
        Assert.StartsWith(awakePrefix + "HotFix_Project.Missing sceneObject.name : Host\r\nSystem.TypeLoadException", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith(readPrefix + "HotFix_Project.Missing", l));
    }

    [Fact]
    public void A_message_host_delivers_the_ids_its_script_registered_until_a_disable_removes_them()
    {
        LoadMain();
        new SceneObject("GUI").AddComponent<GUIFrameWork>();
        var host = new SceneObject("Menu").AddComponent<GeneralMsgBehaviour>();
        host.ScriptClassName = "HotFix_Project.AllMsgHooks";
        var script = host.HFClass!;
        script.BaseMono!.InitMsg([401, 702]);

        var payload = new object();
        OneParamMsg.AutoAllocate(702, payload);
        var (hook, args) = Calls(script)[^1];
        Assert.Equal("HandleMsg", hook);
        Assert.Equal(702, args[0]);
        var record = Assert.IsType<OneParamMsg>(args[1]);
        Assert.Equal(702, record.msgId);

        // Disabling drops the registered ids and enabling does not bring them back, so 401 goes
        // undelivered. The count is taken after the toggle so that hooks raised by it are not
        // mistaken for a delivery.
        host.enabled = false;
        host.enabled = true;
        int before = Calls(script).Count;
        OneParamMsg.AutoAllocate(401, payload);
        Assert.Equal(before, Calls(script).Count);
        Assert.Null(host.MsgIds);
    }
}
