using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class ScriptHostingComponentTests : ScriptDomainTest
{
    const string Recorder = "Dll_Project.Recorder";

    static List<string> Calls(DllGenerateBase script) => (List<string>)script.GetType().GetField("Calls")!.GetValue(script)!;

    static void LoadSceneDomain() => DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);

    [Fact]
    public void A_script_made_component_gets_init_creation_and_the_remembered_enable_in_order_then_every_event()
    {
        LoadSceneDomain();
        var so = new SceneObject("Hosted");
        var host = so.AddComponent<GeneralDllBehavior>();
        host.ScriptClassName = Recorder;

        var script = host.DllClass!;
        Assert.Same(host, script.BaseMono);
        Assert.Equal(["Init", "Awake", "OnEnable"], Calls(script));

        Host.Step();
        Assert.Equal(["Init", "Awake", "OnEnable", "Start"], Calls(script).Take(4));
        Assert.Contains("Update", Calls(script));
        Assert.Contains("LateUpdate", Calls(script));
        Assert.Contains("FixedUpdate", Calls(script));

        var parent = new SceneObject("Parent");
        so.transform.SetParent(parent.transform);
        host.OnMouseDown();
        so.SetActive(false);
        Assert.Equal(["OnTransformParentChanged", "OnMouseDown", "OnDisable"], Calls(script).TakeLast(3));

        object? destroyedSender = null, destroyedData = null;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SDKScriptDestroyed), m => (destroyedSender, destroyedData) = (m.Sender, m.Data), immediate: true);
        EngineObject.DestroyImmediate(so);
        Assert.Equal("OnDestroy", Calls(script)[^1]);
        Assert.Same(script, destroyedSender);
        Assert.Equal(Recorder, destroyedData);
        Assert.Single(Calls(script), "Start");
    }

    [Theory]
    [InlineData(false, new[] { "Init", "Awake", "OnEnable", "Start" })]
    [InlineData(true, new[] { "Init", "Awake", "Start" })]
    public void Events_that_came_before_the_script_object_are_replayed_and_a_disable_drops_the_enable(bool disableWhileWaiting, string[] expected)
    {
        var so = new SceneObject("Waiting");
        var host = so.AddComponent<GeneralDllBehavior>();
        host.ScriptClassName = Recorder;
        Host.Step();
        if (disableWhileWaiting) host.enabled = false;
        Assert.Null(host.DllClass);
        Assert.Empty(ErrorLines());

        LoadSceneDomain();

        Assert.Equal(expected, Calls(host.DllClass!));
    }

    [Theory]
    [InlineData("Dll_Project.Missing", "System.TypeLoadException")]
    [InlineData("Dll_Project.NotHosted", "System.InvalidCastException")]
    [InlineData("Dll_Project.FailingInit", "System.InvalidOperationException: init refused")]
    public void A_failed_creation_is_logged_as_one_line(string className, string failure)
    {
        LoadSceneDomain();
        var so = new SceneObject("Broken");
        var host = so.AddComponent<GeneralDllBehavior>();
        host.ScriptClassName = className;

        host.Instantiate();

        var line = Assert.Single(ErrorLines());
        Assert.StartsWith($"DebugLog.Exception Awake DllName : ScriptClassName : {className} gameObject.name : Broken\r\n{failure}", line);
        // a failure after the object was stored leaves it attached
        Assert.Equal(className == "Dll_Project.FailingInit", host.DllClass is not null);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchInstance")]
    public void Without_a_domain_to_ask_nothing_is_created_and_nothing_is_logged(string dllName)
    {
        if (dllName != "") LoadSceneDomain();
        new SceneObject("MultiDllManager").AddComponent<MultiDllManager>();
        var host = new SceneObject("Lonely").AddComponent<GeneralDllBehavior>();
        host.DllName = dllName;
        host.ScriptClassName = Recorder;

        Assert.Null(host.DllClass);
        EngineObject.DestroyImmediate(host.sceneObject);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void An_adapter_answers_its_domain_broadcast_once_with_a_hosting_component()
    {
        var so = new SceneObject("Adapted");
        var adapter = so.AddComponent<GeneralDllBehaviorAdapter>();
        adapter.ScriptClassName = Recorder;
        adapter.OtherData = "payload";

        MessageDispatcher.Post(AwakeMessage, null, "SomeInstance");
        Assert.Null(so.GetComponent<GeneralDllBehavior>());
        LoadSceneDomain();

        var host = Assert.Single(so.GetComponents<GeneralDllBehavior>());
        Assert.Equal("payload", host.OtherData);
        Assert.Equal(["Init", "Awake", "OnEnable"], Calls(host.DllClass!));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Log && l.Text == "GeneralDllBehaviorAdapter OnDllAwake dllname: this.dllname: scriptname:" + Recorder);

        MessageDispatcher.Post(AwakeMessage, null, null);
        Assert.Single(so.GetComponents<GeneralDllBehavior>());
    }

    [Fact]
    public void An_adapter_whose_class_cannot_be_created_logs_twice_and_removes_the_added_component()
    {
        LoadSceneDomain();
        var so = new SceneObject("Adapted");
        var adapter = so.AddComponent<GeneralDllBehaviorAdapter>();

        adapter.Instantiate("", "Dll_Project.Missing");

        Assert.Equal(2, ErrorLines().Count(l => l.StartsWith("DebugLog.Exception Awake DllName : ScriptClassName : Dll_Project.Missing", StringComparison.Ordinal)));
        Assert.Null(so.GetComponent<GeneralDllBehavior>());
    }

    [Fact]
    public void An_instance_domain_script_is_destroyed_without_the_script_destroyed_message()
    {
        new SceneObject("MultiDllManager").AddComponent<MultiDllManager>();
        var data = new MultiDllInstanceData("Door");
        MultiDllManager.Instance!.RegisterDllInstance(data);
        data.LoadHotFixAssembly(SceneScripts.Dll, SceneScripts.Pdb);
        var host = new SceneObject("Hosted").AddComponent<GeneralDllBehavior>();
        host.DllName = "Door";
        host.ScriptClassName = Recorder;
        var script = host.DllClass!;
        int destroyedMessages = 0;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SDKScriptDestroyed), _ => destroyedMessages++, immediate: true);

        EngineObject.DestroyImmediate(host.sceneObject);

        Assert.Equal("OnDestroy", Calls(script)[^1]);
        Assert.Equal(0, destroyedMessages);
    }

    [Fact]
    public void An_adapter_from_a_scene_file_hosts_its_class_once_the_scene_domain_announces_itself()
    {
        NorvexVR.Client.ScriptHost.ScriptHostSceneComponents.Register();
        const string json = """
        { "objects": [ { "name": "Panel", "components": [
            { "type": "GeneralDllBehaviorAdapter", "fields": { "ScriptClassName": "Dll_Project.Recorder", "OtherData": "from the scene" } } ] } ] }
        """;
        var panel = SceneDocument.Parse(json).Instantiate()[0];
        Assert.Null(panel.GetComponent<GeneralDllBehavior>());

        LoadSceneDomain();
        Host.Step();

        var host = panel.GetComponent<GeneralDllBehavior>()!;
        Assert.Equal("from the scene", host.OtherData);
        Assert.Equal(["Init", "Awake", "OnEnable", "Start"], Calls(host.DllClass!).Take(4));
    }
}
