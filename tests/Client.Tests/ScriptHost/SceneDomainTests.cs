using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class SceneDomainTests : ScriptDomainTest
{
    static readonly System.Reflection.MethodInfo destroy = typeof(EngineObject).GetMethod(nameof(EngineObject.Destroy))!;
    static readonly System.Reflection.MethodInfo unrelated = typeof(Mathf).GetMethod(nameof(Mathf.Abs), [typeof(float)])!;
    static readonly System.Reflection.MethodInfo someShim = typeof(Mathf).GetMethod(nameof(Mathf.Sign), [typeof(float)])!;

    [Fact]
    public void The_first_frame_loads_the_library_into_a_guarded_copy_of_the_main_tables_then_runs_the_entry_and_announces_it()
    {
        var main = new ScriptDomain(ScriptDomainKind.Main, "HotFix_Project");
        main.Tables.RegisterRedirection(unrelated, someShim);
        main.Tables.RegisterRedirection(destroy, someShim);
        ILManager.appdomain = main;
        var heard = ListenForAwake();
        int raised = 0, callsSeenByEvent = -1;
        Action onLoaded = () => { raised++; callsSeenByEvent = MainCalls(DllManager.appdomain!); };
        DllManager.OnAssemblyLoadOver += onLoaded;
        try
        {
            var manager = NewSceneComponent();
            Assert.Same(manager, DllManager.Instance);
            Assert.Null(DllManager.appdomain);
            Host.Step();
        }
        finally { DllManager.OnAssemblyLoadOver -= onLoaded; }

        var scene = DllManager.appdomain!;
        Assert.Equal(ScriptDomainKind.Scene, scene.Kind);
        Assert.Equal(1, MainCalls(scene));
        Assert.Equal((1, 1), (raised, callsSeenByEvent));
        Assert.Equal([null], heard);
        Assert.Equal(3, DllManager.LoadedMode);
        Assert.False(DllManager.bShowLoadDllBtn);
        // the main domain's entries are copied; for a guarded member the guard's own entry wins
        Assert.Same(someShim, scene.Tables.MethodRedirections[unrelated]);
        Assert.Equal(typeof(GuardedEngineCalls), scene.Tables.MethodRedirections[destroy].DeclaringType);
        Assert.Equal(DllHostBindings.Redirections.Length + 1, scene.Tables.MethodRedirections.Count);
        // the copy is independent of the main domain's tables
        main.Tables.RegisterRedirection(someShim, unrelated);
        Assert.False(scene.Tables.MethodRedirections.ContainsKey(someShim));
        Assert.Same(someShim, main.Tables.MethodRedirections[destroy]);
        Assert.Equal(["DllGenerateBaseAdapter", "RoutineAdapter", "BehaviourAdapter", "DllDragBaseAdapter", "DllActionBaseAdapter",
            "DllCompositeBaseAdapter", "DllConditionalBaseAdapter", "DllDecoratorBaseAdapter", "AsyncStateMachineAdapter",
            "IMediaPlayerSourceObserverAdapter", "IAudioFrameObserverAdapter"], scene.Adaptors.All.Select(a => a.AdaptorName));
        Assert.True(scene.Adaptors.Adapts(scene.GetType("Dll_Project.Recorder")!));
        Assert.True(scene.Delegates.Registrations > 0);
    }

    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 2)]
    public void Test_bytes_win_over_cloud_bytes_and_both_wait_for_the_scene_component(bool test, bool cloud, int mode)
    {
        byte[] broken = [1, 2, 3];
        if (test) (DllManager.TestDll, DllManager.TestPdb) = (SceneScripts.Dll, SceneScripts.Pdb);
        if (cloud) (DllManager.CloudDll, DllManager.CloudPdb) = test ? (broken, broken) : (SceneScripts.Dll, SceneScripts.Pdb);
        var heard = ListenForAwake();

        DllManager.LoadHotFixAssembly2(broken, broken);

        var scene = DllManager.appdomain!;
        Assert.NotNull(scene.Assembly);
        Assert.Equal(mode, DllManager.LoadedMode);
        Assert.Equal(0, MainCalls(scene));
        Assert.Empty(heard);

        var manager = NewSceneComponent(withAssets: false);
        Host.Step(2);

        Assert.Same(scene, DllManager.appdomain);
        Assert.Equal(1, MainCalls(scene));
        Assert.Equal([null], heard);

        EngineObject.DestroyImmediate(manager.sceneObject);
        Assert.False(DllManager.bTestMode || DllManager.bCloudMode);
        Assert.Null(DllManager.Instance);
        Assert.Same(scene, DllManager.appdomain);
    }

    [Fact]
    public void A_library_that_fails_to_load_is_logged_once_and_the_preparation_and_broadcast_still_follow()
    {
        var heard = ListenForAwake();

        DllManager.LoadHotFixAssembly2([1, 2, 3], [4, 5]);

        Assert.Null(DllManager.appdomain!.Assembly);
        Assert.Single(ErrorLines(), l => l.Contains("build the Dll_Project script project first"));
        Assert.Equal(11, DllManager.appdomain.Adaptors.All.Count);
        Assert.Equal([null], heard);
    }

    [Fact]
    public void A_second_scene_releases_the_first_domain_and_its_load_context_is_collected()
    {
        var context = LoadSceneThenNextScene();

        for (int i = 0; i < 20 && context.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(context.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference LoadSceneThenNextScene()
    {
        var first = NewSceneComponent();
        Host.Step();
        var firstDomain = DllManager.appdomain!;
        var weak = new WeakReference(firstDomain.LoadContext);
        EngineObject.Destroy(first.sceneObject);

        NewSceneComponent();
        Host.Step();

        Assert.True(firstDomain.IsReleased);
        Assert.True(firstDomain.Tables.IsEmpty);
        Assert.NotSame(firstDomain, DllManager.appdomain);
        Assert.Equal(1, MainCalls(DllManager.appdomain!));
        return weak;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_load_takes_the_next_debug_port_and_multi_instance_builds_start_no_listener(bool multiInstance)
    {
        ScriptDebugService.Enabled = true;
        ScriptHostSwitches.MultiInstance = multiInstance;
        int[] ports = new int[3];
        for (int i = 0; i < ports.Length; i++)
        {
            DllManager.portCount = LoopbackPorts.FreeTcp() - 56002;
            int expected = DllManager.portCount + 56002;
            DllManager.ReleaseDomain();
            DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
            ports[i] = DllManager.DebugPort;
            Assert.Equal(expected, ports[i]);
            Assert.Equal(multiInstance ? null : (int?)ports[i], DllManager.appdomain!.Debug?.Port);
        }
        var last = DllManager.appdomain!;
        DllManager.ReleaseDomain();
        Assert.Null(last.Debug);

        DllManager.portCount = 0;
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        Assert.Equal(56002, DllManager.DebugPort);
        DllManager.ReleaseDomain();
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        Assert.Equal(56003, DllManager.DebugPort);
    }

    [Fact]
    public void A_debug_port_in_use_is_logged_and_the_load_goes_on()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;
        ScriptDebugService.Enabled = true;
        DllManager.portCount = port - 56002;

        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);

        Assert.Equal(port, DllManager.DebugPort);
        Assert.Null(DllManager.appdomain!.Debug);
        Assert.Equal(1, MainCalls(DllManager.appdomain));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains($"127.0.0.1:{port}"));
    }


    [Fact]
    public void On_a_cloud_render_cache_scene_the_entry_waits_for_the_viewer_login()
    {
        var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        things.isCloudRender = true;
        bool cacheScene = true;
        ScriptHostSwitches.CloudRenderCacheScene = () => cacheScene;
        var heard = ListenForAwake();
        NewSceneComponent();
        Host.Step();
        var scene = DllManager.appdomain!;
        Assert.Equal(0, MainCalls(scene));
        Assert.Equal([null], heard);

        MessageDispatcher.Post(DllManager.CloudRenderLoginMessage, null);
        cacheScene = false;
        MessageDispatcher.Post(DllManager.CloudRenderLoginMessage, null);

        Assert.Equal(1, MainCalls(scene));
        Assert.Single(heard);
    }

    [Theory]
    [InlineData(ScriptDomainKind.Scene)]
    [InlineData(ScriptDomainKind.Instance)]
    public void A_listener_error_in_a_scene_or_instance_domain_is_logged_as_one_line_and_delivery_goes_on(ScriptDomainKind kind)
    {
        ScriptDomain domain;
        if (kind == ScriptDomainKind.Scene)
        {
            DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
            domain = DllManager.appdomain!;
        }
        else
        {
            var data = new MultiDllInstanceData("Door");
            data.LoadHotFixAssembly(SceneScripts.Dll, SceneScripts.Pdb);
            domain = data.appdomain!;
        }
        Assert.Equal(kind, domain.Kind);
        domain.Invoke(Entry, "Listen", null);
        int after = 0;
        MessageDispatcher.AddListener("DllPing", _ => after++, immediate: true);

        MessageDispatcher.Post("DllPing", this, "throw");

        Assert.Equal(1, after);
        var line = Assert.Single(ErrorLines());
        Assert.StartsWith("DebugLog.Exception Exception : rMessage.Type : DllPing funtion : \r\nSystem.InvalidOperationException: ping refused by the scene script", line);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Unloading_drops_only_complete_pairs_and_always_releases_the_domain(bool dll, bool pdb, bool leftInPlace)
    {
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        var domain = DllManager.appdomain!;
        if (dll) DllManager.CloudDll = [1];
        if (pdb) DllManager.CloudPdb = [2];

        DllManager.UnLoadAssembly();

        Assert.True(domain.IsReleased);
        Assert.Null(DllManager.appdomain);
        Assert.Null(DllManager.fs);
        Assert.Equal(leftInPlace, DllManager.CloudDll is not null || DllManager.CloudPdb is not null);
    }
}
