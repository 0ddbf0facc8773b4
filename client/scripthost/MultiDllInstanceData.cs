using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// One instance script domain and its load state: the library comes from test bytes, online bytes or the
/// scene object's assets; the entry "Dll_Project.DllMain"."Main" is called with the instance's name.
/// </summary>
public class MultiDllInstanceData
{
    /// <summary>Registry key and argument of the entry method.</summary>
    public string DllName = "";
    /// <summary>Assigned at registration; instance domains start no debug listener.</summary>
    public int DebugPort = 56002;
    public ScriptDomain? appdomain;
    public byte[]? DllAsset;
    public byte[]? PdbAsset;
    public MemoryStream? fs;
    public MemoryStream? p;
    public ExtralData[]? ExtralDatas;
    public byte[]? OnlineDll, OnlinePdb;
    public byte[]? TestDll, TestPdb;
    /// <summary>Whether a load runs the entry method at once.</summary>
    public bool bDefaultCallMain = true;

    /// <summary>Source of the last load: 1 online bytes, 2 test bytes, 3 the given bytes.</summary>
    public int LoadedMode = 1;

    /// <summary>Raised after the entry method has run.</summary>
    public event Action? OnAssemblyLoadOver;

    public MultiDllInstanceData() { }

    public MultiDllInstanceData(string dllName) => DllName = dllName;

    public MultiDllInstanceData(string dllName, byte[]? onlineDll, byte[]? onlinePdb)
    {
        DllName = dllName;
        OnlineDll = onlineDll;
        OnlinePdb = onlinePdb;
    }

    public bool bBindScene => DllAsset is not null && PdbAsset is not null;

    public bool bOnlineMode => OnlineDll is not null && OnlinePdb is not null;

    public bool bTestMode => TestDll is not null && TestPdb is not null;

    public int RunType => 0;

    internal void StartData()
    {
        if (bTestMode) OnTestModeLoaded();
        else if (!bOnlineMode) LoadILAssembly();
        else RunEntry();
    }

    /// <summary>Runs the entry of the test library loaded before.</summary>
    public void OnTestModeLoaded() => RunEntry();

    public void LoadILAssembly()
    {
        if (!bBindScene) return;
        UnLoadAssembly();
        LoadHotFixAssembly(DllAsset!, PdbAsset!);
    }

    /// <summary>Creates, loads and prepares a new instance domain; test bytes, then online bytes, win over the arguments.</summary>
    public void LoadHotFixAssembly(byte[] dll, byte[] pdb)
    {
        var domain = new ScriptDomain(ScriptDomainKind.Instance, DllName);
        appdomain = domain;
        if (bTestMode) { dll = TestDll!; pdb = TestPdb!; LoadedMode = 2; }
        else if (bOnlineMode) { dll = OnlineDll!; pdb = OnlinePdb!; LoadedMode = 1; }
        else LoadedMode = 3;
        fs = new MemoryStream(dll, writable: false);
        p = new MemoryStream(pdb, writable: false);

        PrepareTables(domain);
        ScriptLibraryLoader.Load(domain, dll, pdb, $"MultiDllInstanceData '{DllName}': could not load the script library; build the Dll_Project script project first.");
        foreach (var (adaptor, adapted) in InstanceDomainAdaptors) domain.Adaptors.Register(adaptor, adapted);
        RegisterDelegate();

        if (bDefaultCallMain) RunEntry();
    }

    // every domain but the main one is guarded: without a scene domain to share with, the domain takes its
    // own guarded copy of the main domain's tables rather than running on the main domain's unguarded ones
    static void PrepareTables(ScriptDomain domain)
    {
        if (DllManager.Instance is not null && DllManager.appdomain is { } scene)
        {
            domain.ShareTables(scene);
            return;
        }
        DllHostBindings.Initialize(domain);
        if (ILManager.appdomain is { } main) domain.CopyTables(main);
    }

    void RegisterDelegate()
    {
        SceneDomainDelegates.Register(appdomain!);
        ScriptListenerErrors.Install();
    }

    void RunEntry()
    {
        if (appdomain is null) return;
        appdomain.Invoke(DllManager.EntryClass, DllManager.EntryMethod, null, DllName);
        OnAssemblyLoadOver?.Invoke();
        MessageDispatcher.Post(GeneralDllBehaviorAdapter.AwakeMessage, null, DllName, 0f);
    }

    public void LoadOnlineAssembly()
    {
        if (bOnlineMode) LoadHotFixAssembly(OnlineDll!, OnlinePdb!);
        else NorvexVR.Engine.Debug.LogError("Can't get online dll file data or online pdb file data !");
    }

    public void LoadTestAssembly()
    {
        if (bTestMode) LoadHotFixAssembly(TestDll!, TestPdb!);
        else NorvexVR.Engine.Debug.LogError("Can't get test dll file data or test pdb file data !");
    }

    public void LoadOnlineAssemblyRaw(byte[] dll, byte[] pdb)
    {
        UnLoadAssembly();
        OnlineDll = dll;
        OnlinePdb = pdb;
        LoadHotFixAssembly(dll, pdb);
    }

    public void LoadTestAssemblyRaw(byte[] dll, byte[] pdb)
    {
        UnLoadAssembly();
        TestDll = dll;
        TestPdb = pdb;
        LoadHotFixAssembly(dll, pdb);
    }

    /// <summary>Drops test or online bytes and releases the domain.</summary>
    public void UnLoadAssembly()
    {
        if (bTestMode) TestDll = TestPdb = null;
        if (bOnlineMode) OnlineDll = OnlinePdb = null;
        if (!ScriptHostSwitches.MultiInstance) appdomain?.Debug?.Dispose();
        fs?.Dispose();
        fs = null;
        p?.Dispose();
        p = null;
        appdomain?.Release();
        appdomain = null;
    }

    internal static readonly (string Adaptor, string Adapted)[] InstanceDomainAdaptors = DllManager.SceneDomainAdaptors[..8];
}
