/*
 * Checks the main script domain from loading through use to release. The manager loads the
 * built-in script library into a domain of its own, runs its entry and then raises an event. The
 * tests read the outcome through reflection on the script types, the static fields of ILManager
 * and the captured log. They also cover failed loads, script classes driven by the engine,
 * listener errors, and whether a released domain can be collected. Because ILManager holds the
 * current domain statically, Dispose clears it after each test.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text.RegularExpressions;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class MainDomainTests : EngineTest
{
    const string Main = "HotFix_Project.DllMain";

    readonly LogCapture log = new();

    public override void Dispose()
    {
        log.Dispose();
        ILManager.appdomain = null;
        ILManager.assembly = null;
        base.Dispose();
    }

    static ILManager NewManager() => new SceneObject("SceneStart").AddComponent<ILManager>();

    /// <summary>
    /// Goes through the domain's own copy of the type, so the same field can hold different values
    /// in two loaded domains.
    /// </summary>
    static object? Static(ScriptDomain domain, string type, string field) =>
        domain.GetType(type)!.GetField(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_runs_the_entry_once_then_raises_the_load_event(bool useHostBinding)
    {
        var manager = NewManager();
        manager.bUseHostBinding = useHostBinding;
        // Starting at -1 tells a listener that was not called from one that ran before the entry,
        // which would have seen 0.
        int callsSeenByListener = -1, raised = 0;
        manager.OnAssemblyLoadOver += () =>
        {
            raised++;
            callsSeenByListener = (int)Static(ILManager.appdomain!, Main, "MainCalls")!;
        };

        manager.LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);

        var domain = ILManager.appdomain!;
        Assert.Same(manager, ILManager.Instance);
        Assert.Equal(ScriptDomainKind.Main, domain.Kind);
        Assert.Same(domain.Assembly, ILManager.assembly);
        Assert.IsType<ScriptLoadContext>(AssemblyLoadContext.GetLoadContext(domain.Assembly!));
        Assert.Equal(1, raised);
        Assert.Equal(1, callsSeenByListener);
        Assert.Equal(1, log.Count("HotFix_Project.DllMain.Main ran", LogType.Log));
        Assert.Null(domain.Debug);
        Assert.True(JsonCodec.FloatRuleInstalled);
    }

    [Fact]
    public void Script_references_bind_to_the_host_assemblies()
    {
        NewManager().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var domain = ILManager.appdomain!;

        var behaviour = domain.GetType("HotFix_Project.CountingBehaviour")!;
        Assert.Same(typeof(Behaviour), behaviour.BaseType);
        Assert.Same(domain, ScriptDomains.Of(behaviour));
        // A host type belongs to no script domain, even though a script class derives from it.
        Assert.Null(ScriptDomains.Of(typeof(Behaviour)));
        // A second copy of a host assembly in the script's load context would have its own
        // Behaviour type, and script classes would no longer count as engine components.
        Assert.DoesNotContain(AssemblyLoadContext.GetLoadContext(domain.Assembly!)!.Assemblies, a => a.GetName().Name!.StartsWith("NorvexVR", StringComparison.Ordinal));
    }

    [Fact]
    public void Preparation_registers_the_thirteen_adaptors_in_order()
    {
        NewManager().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var names = ILManager.appdomain!.Adaptors.All.Select(a => a.AdaptorName).ToArray();

        // The total and the positions 0, 4 and 11 are checked, so inserting or moving an adaptor
        // ahead of one of these shows up here.
        Assert.Equal(13, names.Length);
        Assert.Equal("HFGenerateBaseAdapter", names[0]);
        Assert.Equal("BehaviourAdapter", names[4]);
        Assert.Equal("HFDecoratorBaseAdapter", names[11]);
        Assert.True(ILManager.appdomain.Adaptors.Adapts(ILManager.appdomain.GetType("HotFix_Project.CountingBehaviour")!));
    }

    [Fact]
    public void A_failed_load_is_logged_and_start_up_goes_on()
    {
        var manager = NewManager();
        int raised = 0;
        manager.OnAssemblyLoadOver += () => raised++;

        // Four bytes are no assembly. The domain object is still set, but holds no assembly, and
        // the load event is raised all the same so that start-up can continue.
        manager.LoadHotFixAssemblyBytes([1, 2, 3, 4], []);

        Assert.Null(ILManager.appdomain!.Assembly);
        Assert.Equal(1, raised);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("build the HotFix_Project script project first"));
    }

    [Fact]
    public void Symbols_that_are_not_a_portable_pdb_are_skipped_with_a_warning()
    {
        // Only the symbols are unusable here, so the library still loads and its entry runs.
        NewManager().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, [0x4d, 0x69, 0x63, 0x72, 0x6f]);

        Assert.NotNull(ILManager.appdomain!.Assembly);
        Assert.Equal(1, log.Count("HotFix_Project.DllMain.Main ran", LogType.Log));
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("not a portable PDB"));
    }

    [Fact]
    public void The_development_load_reads_the_read_only_data_folder_over_frames_without_a_debug_listener()
    {
        string readOnly = Path.Combine(DataDir, "readonly");
        Directory.CreateDirectory(Path.Combine(readOnly, "netstandard2.0"));
        File.WriteAllBytes(Path.Combine(readOnly, "netstandard2.0", "HotFix_Project.dll"), BuiltinScripts.Dll);
        File.WriteAllBytes(Path.Combine(readOnly, "netstandard2.0", "HotFix_Project.pdb"), BuiltinScripts.Pdb);
        // The read-only folder is an option passed when the host is built, so the host is replaced
        // by a new one before the manager is made.
        Host.Dispose();
        var options = Options();
        options.ReadOnlyDataDir = readOnly;
        Host = new HeadlessHost(Host.FrameTime, options);
        var manager = NewManager();
        int raised = 0;
        manager.OnAssemblyLoadOver += () => raised++;

        // The switch is static, so it is reset in the finally block. It is on during the load to
        // show that this path attaches no debug listener even then.
        ScriptDebugService.Enabled = true;
        try
        {
            manager.StartCoroutine(manager.LoadILAssembly());
            // Starting the coroutine does not complete the load. The event comes only as frames
            // are stepped.
            Assert.Equal(0, raised);
            Host.Step(3);
        }
        finally { ScriptDebugService.Enabled = false; }

        Assert.Equal(1, raised);
        Assert.Equal(1, Static(ILManager.appdomain!, Main, "MainCalls"));
        Assert.Null(ILManager.appdomain!.Debug);
    }

    [Fact]
    public void A_script_exception_leaves_unwrapped_with_the_script_file_and_line()
    {
        NewManager().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);

        // Assert.Throws accepts only the exact type, so an exception wrapped by reflection in a
        // TargetInvocationException would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => ILManager.appdomain!.Invoke(Main, "Fail", null));

        Assert.Equal("thrown by the script", e.Message);
        Assert.Matches(new Regex(@"HotFix_Project\.DllMain\.Fail\(\) in .*DllMain\.cs:line \d+"), e.StackTrace!);
    }

    [Fact]
    public void A_script_class_overriding_host_virtuals_is_called_by_the_engine()
    {
        NewManager().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var type = ILManager.appdomain!.GetType("HotFix_Project.CountingBehaviour")!;

        Behaviour component = (Behaviour)new SceneObject("Scripted").AddComponent(type);
        Host.Step(3);

        // Awake runs once when the component is added, and Update once in each of the three
        // frames.
        Assert.Equal(1, type.GetField("Awakes")!.GetValue(component));
        Assert.Equal(3, type.GetField("Updates")!.GetValue(component));
    }

    [Fact]
    public void A_script_class_over_the_host_singleton_base_stays_single()
    {
        NewManager().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var type = ILManager.appdomain!.GetType("HotFix_Project.ScriptTool")!;

        var first = new SceneObject("Tool").AddComponent(type);
        var second = new SceneObject("Tool2");
        second.AddComponent(type);

        // The property is declared static on a base class, and reflection finds inherited static
        // members only with FlattenHierarchy.
        Assert.Same(first, type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.GetValue(null));
        // The second object is already gone without a frame step, so the singleton base removes
        // the duplicate immediately.
        Assert.False(EngineObject.IsAlive(second));
    }

    [Fact]
    public void A_second_load_replaces_the_domain_and_keeps_the_first_one_working()
    {
        var manager = NewManager();
        manager.LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var first = ILManager.appdomain!;
        manager.LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var second = ILManager.appdomain!;

        Assert.NotSame(first, second);
        Assert.NotSame(first.GetType(Main), second.GetType(Main));
        // Each domain has its own static fields, so both counters read 1. A shared type would show
        // 2 after the second load.
        Assert.Equal(1, Static(first, Main, "MainCalls"));
        Assert.Equal(1, Static(second, Main, "MainCalls"));
        Assert.Throws<InvalidOperationException>(() => first.Invoke(Main, "Fail", null));
    }

    [Fact]
    public void A_dispatcher_listener_of_the_main_domain_hears_posts_and_its_error_reaches_the_sender()
    {
        NewManager().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var domain = ILManager.appdomain!;

        MessageDispatcher.Post("HotFixPing", this, 42);
        Assert.Equal(1, Static(domain, Main, "Pings"));
        Assert.Equal(42, Static(domain, Main, "LastPing"));

        // An immediate post runs the listener inside the call, so its exception comes straight
        // back to the sender.
        var e = Assert.Throws<InvalidOperationException>(() => MessageDispatcher.Post("HotFixPing", this, "throw"));
        Assert.Equal("ping refused by the script", e.Message);

        // delivered later by the frame, the error has no sender to reach: it is logged and the frame goes on
        MessageDispatcher.Post("HotFixPing", this, "throw", 0.05f);
        Host.Step(2);
        // The count covers the value 42, the immediate error and the delayed one, so the script
        // counts a ping before it throws.
        Assert.Equal(3, Static(domain, Main, "Pings"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("ping refused by the script"));
    }

    [Fact]
    public void A_scene_domain_listener_error_is_logged_as_one_line_and_delivery_goes_on()
    {
        ScriptListenerErrors.Install();
        // The same library is loaded as a scene domain here, since the kind of domain decides
        // whether a listener error is logged or passed on to the sender.
        var domain = new ScriptDomain(ScriptDomainKind.Scene, "Dll_Project");
        domain.LoadAssembly(new MemoryStream(BuiltinScripts.Dll), new MemoryStream(BuiltinScripts.Pdb));
        domain.Invoke(Main, "Main", null);
        int after = 0;
        // This listener is added after the script's own, so a count of one shows that the error
        // did not stop delivery.
        MessageDispatcher.AddListener("HotFixPing", _ => after++, immediate: true);

        MessageDispatcher.Post("HotFixPing", this, "throw");

        Assert.Equal(1, after);
        var line = Assert.Single(log.Lines, l => l.Text.StartsWith("DebugLog.Exception", StringComparison.Ordinal));
        Assert.Equal(LogType.Error, line.Type);
        Assert.StartsWith("DebugLog.Exception Exception : rMessage.Type : HotFixPing funtion : \r\nSystem.InvalidOperationException: ping refused by the script", line.Text);
        domain.Release();
    }

    [Fact]
    public void After_release_nothing_holds_the_load_context_and_it_is_collected()
    {
        var context = LoadAndRelease();
        Restart(); // drops the world, and with it the script's dispatcher listener

        // Unloading a load context is cooperative and may take several collections, so up to 20
        // are tried and the loop ends as soon as the context is gone.
        for (int i = 0; i < 20 && context.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(context.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that its locals, which refer to the domain and script objects, are gone
    /// from the stack before the caller collects. Inlined, they could keep the load context alive
    /// and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference LoadAndRelease()
    {
        var manager = NewManager();
        var pipe = new SceneObject("Pipe").AddComponent<HotfixMessagePipe>();
        manager.LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var domain = ILManager.appdomain!;
        Assert.StartsWith("&id=", (string)pipe.CallHotfixFunction("GetRoomConnectParamters")!);
        // Taken before the release, because afterwards the domain no longer gives out its load
        // context.
        var weak = new WeakReference(domain.LoadContext);

        // a script behaviour that ran frames, was messaged and copied: the engine's per-type caches must let go
        var holder = new SceneObject("ScriptHolder");
        holder.AddComponent(domain.GetType("HotFix_Project.CountingBehaviour")!);
        Host.Step(2);
        holder.SendMessage("Update");
        EngineObject.Destroy(EngineObject.Instantiate(holder));
        EngineObject.Destroy(holder);
        // Destruction is completed in this frame, before the domain is released.
        Host.Step();

        // Delegates into script methods, the static domain and the static assembly would each keep
        // the load context reachable, so they are cleared by hand.
        pipe.GetDataFun = null;
        pipe.SetDataFun = null;
        pipe.CallFunction = null;
        ILManager.appdomain = null;
        ILManager.assembly = null;
        domain.Release();
        Assert.Null(domain.LoadContext);
        Assert.True(domain.Tables.IsEmpty);
        return weak;
    }
}
