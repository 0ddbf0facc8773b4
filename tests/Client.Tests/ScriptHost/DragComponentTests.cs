/*
 * Checks how a drag component hosts a script object through the scene script domain.
 * NewDragComponent creates the component with its names already in place, the tests then read
 * DllClass or send pointer events, and Calls reads back by reflection the list in which the script
 * noted each call it got. Creation and every read of DllClass can each try to make or initialise
 * the script, so the number and order of reads in a test are part of what it expects.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class DragComponentTests : ScriptDomainTest
{
    const string DragRecorder = "Dll_Project.DragRecorder";

    static List<string> Calls(DllDragBase script) => (List<string>)script.GetType().GetField("Calls")!.GetValue(script)!;

    static DragDllBehavior NewDragComponent(string className, string dllName = "")
    {
        // The object stays inactive while the component is added and its names are set, so that
        // activation is the point where creation runs, with both names known.
        var so = new SceneObject("Dragged");
        so.SetActive(false);
        var drag = so.AddComponent<DragDllBehavior>();
        drag.ScriptClassName = className;
        drag.DllName = dllName;
        so.SetActive(true);
        return drag;
    }

    [Fact]
    public void The_script_object_is_made_at_creation_gets_the_events_and_drags_and_runs_init_again_on_every_read()
    {
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        var drag = NewDragComponent(DragRecorder);
        Host.Step();

        IBeginDragHandler begin = drag;
        IDragHandler move = drag;
        IEndDragHandler end = drag;
        begin.OnBeginDrag(new PointerEventData(null) { position = new Vector2(3, 4) });
        move.OnDrag(new PointerEventData(null) { delta = new Vector2(1, 0) });
        end.OnEndDrag(new PointerEventData(null));
        // This read and the one in the second assertion below each run Init again, which gives the
        // two Init entries at the end of the expected list.
        var script = drag.DllClass!;
        Assert.Same(drag, script.BaseMono);
        Assert.Same(script, drag.DllClass);

        Assert.Equal(["Init", "Awake", "OnEnable", "Start", $"OnBeginDrag {new Vector2(3, 4)}", $"OnDrag {new Vector2(1, 0)}", "OnEndDrag", "Init", "Init"], Calls(script));
        int destroyedMessages = 0;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SDKScriptDestroyed), _ => destroyedMessages++, immediate: true);
        EngineObject.DestroyImmediate(drag.sceneObject);
        Assert.Equal(["OnDisable", "OnDestroy"], Calls(script).TakeLast(2));
        Assert.Equal(0, destroyedMessages);
    }

    [Fact]
    public void A_name_that_no_instance_holds_falls_back_to_the_scene_domain_and_without_any_domain_each_attempt_says_so()
    {
        var lost = NewDragComponent(DragRecorder, "NoSuchInstance");
        // One of the two error lines comes from creation and the other from this read. No domain
        // is loaded yet, so neither attempt can make the script.
        Assert.Null(lost.DllClass);
        Assert.Equal(["Please init appdomain first !", "Please init appdomain first !"], ErrorLines());

        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        var script = lost.DllClass!;
        // created late: no creation hook, and the events before it are lost
        Assert.Equal(["Init"], Calls(script));
        Assert.Same(DllManager.appdomain, NorvexVR.Client.ScriptHost.ScriptDomains.OfObject(script));
    }

    [Theory]
    [InlineData("Dll_Project.Recorder", "System.InvalidCastException")]
    [InlineData("Dll_Project.Missing", "System.TypeLoadException")]
    public void A_class_that_cannot_be_hosted_logs_the_awake_line_at_creation_and_the_init_line_on_read(string className, string failure)
    {
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        var drag = NewDragComponent(className);

        Assert.Null(drag.DllClass);

        // Creation logs the Awake line and the single read of DllClass logs the Init line. A
        // second read would break the count of two.
        var lines = ErrorLines();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith($"DebugLog.Exception Awake DllName : ScriptClassName : {className} gameObject.name : Dragged\r\n{failure}", lines[0]);
        Assert.StartsWith($"DebugLog.Exception Init DllName : ScriptClassName : {className} gameObject.name : Dragged\r\n{failure}", lines[1]);
    }
}
