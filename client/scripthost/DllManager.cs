using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Owner of the scene script domain: loads a scene's script library (test bytes of the debugging tool, the
/// room's cloud bytes, or the component's own assets), guards and prepares the domain, runs
/// "Dll_Project.DllMain"."Main" and announces the domain with "GeneralDllBehaviorAwake". The domain state is
/// class-wide and outlives the component.
/// </summary>
public class DllManager : Behaviour
{
    public const string EntryClass = "Dll_Project.DllMain";
    public const string EntryMethod = "Main";
    public const string CloudRenderLoginMessage = "ConnectWSRoomByCloudRender";
    const int FirstDebugPort = 56001;

    /// <summary>The scene's script library.</summary>
    public byte[]? DllAsset;
    /// <summary>Its debug symbols; required.</summary>
    public byte[]? PdbAsset;
    public ExtralData[]? ExtralDatas;

    /// <summary>The current scene script domain.</summary>
    public static ScriptDomain? appdomain;
    static DllManager? _Instance;
    public static MemoryStream? fs;
    public static MemoryStream? p;
    /// <summary>Raised after the entry method has run.</summary>
    public static event Action? OnAssemblyLoadOver;
    public static byte[]? TestDll, TestPdb;
    public static byte[]? CloudDll, CloudPdb;
    public static bool bShowLoadDllBtn = true;

    /// <summary>Source of the last load: 1 cloud bytes, 2 test bytes, 3 the given bytes.</summary>
    public static int LoadedMode = 1;
    /// <summary>Debug port of the last load.</summary>
    public static int DebugPort = FirstDebugPort;
    internal static int portCount;

    MessageHandler? onCloudRenderLogin;

    /// <summary>The live component, or none.</summary>
    public static DllManager? Instance => _Instance;

    public static bool bTestMode => TestDll is not null && TestPdb is not null;

    public static bool bCloudMode => CloudDll is not null && CloudPdb is not null;

    public static int RunType => 0;

    protected override void Awake()
    {
        _Instance = this;
        MessageDispatcher.AddListener(CloudRenderLoginMessage, onCloudRenderLogin = ConnectWSRoomByCloudRender, immediate: true);
    }

    protected override void Start()
    {
        bShowLoadDllBtn = false;
        if (bTestMode || bCloudMode)
        {
            // built ahead by the loader; its entry waited for this scene
            if (appdomain is null) return;
            OnDllLoaded();
            OnAssemblyLoadOver?.Invoke();
            MessageDispatcher.Post(GeneralDllBehaviorAdapter.AwakeMessage, null, null, 0f);
            return;
        }
        ReleaseDomain();
        LoadILAssembly();
    }

    /// <summary>Loads the component's two assets into a new scene script domain.</summary>
    public void LoadILAssembly()
    {
        if (DllAsset is null || PdbAsset is null)
        {
            NorvexVR.Engine.Debug.LogError($"DllManager on '{sceneObject.name}' carries no script library or no debug symbols; nothing is loaded.");
            return;
        }
        LoadHotFixAssembly2(DllAsset, PdbAsset);
    }

    /// <summary>
    /// Creates, loads and prepares a new scene script domain. Test bytes, then cloud bytes, win over the
    /// arguments; with either, the entry waits for the scene component's first frame. Run
    /// <see cref="ReleaseDomain"/> first.
    /// </summary>
    public static void LoadHotFixAssembly2(byte[] dll, byte[] pdb)
    {
        var domain = new ScriptDomain(ScriptDomainKind.Scene, EntryClass.Split('.')[0]);
        appdomain = domain;
        if (bTestMode) { dll = TestDll!; pdb = TestPdb!; LoadedMode = 2; }
        else if (bCloudMode) { dll = CloudDll!; pdb = CloudPdb!; LoadedMode = 1; }
        else LoadedMode = 3;
        fs = new MemoryStream(dll, writable: false);
        p = new MemoryStream(pdb, writable: false);

        // the guard's entries go in before the copy so that they win over the main domain's
        DllHostBindings.Initialize(domain);
        if (ILManager.appdomain is { } main) domain.CopyTables(main);
        ScriptLibraryLoader.Load(domain, dll, pdb, "DllManager: could not load the scene script library; build the Dll_Project script project first.");
        RegisterAdapter();
        RegisterDelegate();

        if (!bTestMode && !bCloudMode)
        {
            OnDllLoaded();
            OnAssemblyLoadOver?.Invoke();
            MessageDispatcher.Post(GeneralDllBehaviorAdapter.AwakeMessage, null, null, 0f);
        }
        DebugPort = GetDebugPort();
        if (!ScriptHostSwitches.MultiInstance) ScriptDebugService.Start(domain, DebugPort);
    }

    /// <summary>Drops test or cloud bytes and releases the scene script domain.</summary>
    public static void UnLoadAssembly()
    {
        if (bTestMode) TestDll = TestPdb = null;
        if (bCloudMode) CloudDll = CloudPdb = null;
        ReleaseDomain();
    }

    /// <summary>Releases the current scene script domain and its streams; its objects keep working until dropped.</summary>
    public static void ReleaseDomain()
    {
        var domain = appdomain;
        // with several clients on one machine no listener was started
        if (!ScriptHostSwitches.MultiInstance) domain?.Debug?.Dispose();
        fs?.Dispose();
        fs = null;
        p?.Dispose();
        p = null;
        domain?.Release();
        appdomain = null;
    }

    static int GetDebugPort() => Interlocked.Increment(ref portCount) + FirstDebugPort;

    static void OnDllLoaded()
    {
        // a cloud-render cache scene runs its entry when the viewer logs in
        if (ScriptHostSwitches.InCloudRenderCacheScene) return;
        appdomain?.Invoke(EntryClass, EntryMethod, null, null);
    }

    void ConnectWSRoomByCloudRender(IMessage message)
    {
        if (ScriptHostSwitches.InCloudRenderCacheScene) appdomain?.Invoke(EntryClass, EntryMethod, null, null);
    }

    internal static readonly (string Adaptor, string Adapted)[] SceneDomainAdaptors =
    [
        ("DllGenerateBaseAdapter", "DllGenerateBase"),
        ("RoutineAdapter", "System.Collections.IEnumerator"),
        ("BehaviourAdapter", "NorvexVR.Engine.Behaviour"),
        ("DllDragBaseAdapter", "DllDragBase"),
        ("DllActionBaseAdapter", "DllActionBase"),
        ("DllCompositeBaseAdapter", "DllCompositeBase"),
        ("DllConditionalBaseAdapter", "DllConditionalBase"),
        ("DllDecoratorBaseAdapter", "DllDecoratorBase"),
        ("AsyncStateMachineAdapter", "System.Runtime.CompilerServices.IAsyncStateMachine"),
        ("IMediaPlayerSourceObserverAdapter", "Agora.Rtc.IMediaPlayerSourceObserver"),
        ("IAudioFrameObserverAdapter", "Agora.Rtc.IAudioFrameObserver"),
    ];

    static void RegisterAdapter()
    {
        var a = appdomain!.Adaptors;
        foreach (var (adaptor, adapted) in SceneDomainAdaptors) a.Register(adaptor, adapted);
    }

    static void RegisterDelegate()
    {
        SceneDomainDelegates.Register(appdomain!);
        ScriptListenerErrors.Install();
    }

    protected override void OnDestroy()
    {
        if (onCloudRenderLogin is not null) MessageDispatcher.RemoveListener(CloudRenderLoginMessage, onCloudRenderLogin, immediate: true);
        bShowLoadDllBtn = true;
        if (bTestMode) TestDll = TestPdb = null;
        if (bCloudMode) CloudDll = CloudPdb = null;
        if (_Instance == this) _Instance = null;
        StopAllCoroutines();
    }
}
