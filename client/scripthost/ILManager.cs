using System.Collections;
using System.Reflection;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// The host of the main script domain: loads the system scripts from the bytes it is given, prepares the
/// domain, runs "HotFix_Project.DllMain"."Main" and tells its listeners that the scripts are loaded.
/// </summary>
public class ILManager : Behaviour
{
    public const string EntryClass = "HotFix_Project.DllMain";
    public const string EntryMethod = "Main";

    /// <summary>The name of the main script domain.</summary>
    public const string DomainName = "HotFix_Project";

    /// <summary>The main script domain; replaced by each load.</summary>
    public static ScriptDomain? appdomain;

    /// <summary>The loaded system-script assembly, offered to the scripts.</summary>
    public static Assembly? assembly;

    static ILManager? _Instance;

    /// <summary>The one host.</summary>
    public static ILManager? Instance => _Instance;

    /// <summary>Built-in system-script assembly bytes; may be absent.</summary>
    public byte[]? DllAsset;

    /// <summary>Built-in debug symbols of that assembly.</summary>
    public byte[]? PdbAsset;

    MemoryStream? fs;
    MemoryStream? p;

    /// <summary>Register the generated binding tables (compiled scripts bind natively; kept for the scripts).</summary>
    public bool bUseHostBinding = true;

    /// <summary>Offered to the system scripts; the load does not read it.</summary>
    public bool bWindowsJit = true;

    /// <summary>Extra data entries for the system scripts.</summary>
    public ExtralData[]? ExtralDatas;

    /// <summary>Raised once the entry method has returned.</summary>
    public event Action? OnAssemblyLoadOver;

    protected override void Awake() => _Instance = this;

    /// <summary>
    /// Loads the system scripts into a new main domain, prepares it, runs the entry and raises
    /// <see cref="OnAssemblyLoadOver"/>. A load failure is logged and the later steps still run; an exception of
    /// the entry method leaves this call unchanged.
    /// </summary>
    public void LoadHotFixAssemblyBytes(byte[] dll, byte[] pdb)
    {
        CreateDomainAndLoad(dll, pdb);
        OnHotFixLoaded();
        OnAssemblyLoadOver?.Invoke();
        ScriptDebugService.Start(appdomain!, ScriptDebugService.MainDomainPort);
    }

    void CreateDomainAndLoad(byte[]? dll, byte[]? pdb)
    {
        // an earlier domain is not released: its objects stay tied to it
        var preloaded = MainDomainPreload.Take(dll, pdb);
        var domain = preloaded ?? new ScriptDomain(ScriptDomainKind.Main, DomainName);
        appdomain = domain;
        fs = new MemoryStream(dll ?? [], writable: false);
        p = new MemoryStream(pdb ?? [], writable: false);
        assembly = preloaded?.Assembly;
        if (preloaded is null)
        {
            try
            {
                assembly = domain.LoadAssembly(fs, p.Length > 0 ? p : null);
            }
            catch (Exception e)
            {
                NorvexVR.Engine.Debug.LogError("ILManager: could not load the system scripts; build the HotFix_Project script project first. " + e.Message);
            }
        }
        InitializeDomain(domain);
    }

    void InitializeDomain(ScriptDomain domain)
    {
        // unbound host calls need no permission: compiled scripts call the host directly
        ILGenericDelegate.Reg(domain);
        RegisterAdapter();
        RegisterDelegate();
        if (bUseHostBinding) RegisterBindings(domain);
    }

    // the binding tables are filled by compiled code itself; nothing to register
    static void RegisterBindings(ScriptDomain domain) { }

    /// <summary>Registers the thirteen cross-domain adaptors of the main domain.</summary>
    public void RegisterAdapter()
    {
        var a = RequireDomain().Adaptors;
        foreach (var (adaptor, adapted) in MainDomainAdaptors) a.Register(adaptor, adapted);
    }

    internal static readonly (string Adaptor, string Adapted)[] MainDomainAdaptors =
    [
        ("HFGenerateBaseAdapter", "HFGenerateBase"),
        ("HFGenerateBaseMsgAdapter", "HFGenerateBaseMsg"),
        ("HFDragBaseAdapter", "HFDragBase"),
        ("RoutineAdapter", "System.Collections.IEnumerator"),
        ("BehaviourAdapter", "NorvexVR.Engine.Behaviour"),
        ("IRtcEngineEventHandlerAdapter", "Agora.Rtc.IRtcEngineEventHandler"),
        ("IMediaPlayerSourceObserverAdapter", "Agora.Rtc.IMediaPlayerSourceObserver"),
        ("IAudioFrameObserverAdapter", "Agora.Rtc.IAudioFrameObserver"),
        ("HFActionBaseAdapter", "HFActionBase"),
        ("HFCompositeBaseAdapter", "HFCompositeBase"),
        ("HFConditionalBaseAdapter", "HFConditionalBase"),
        ("HFDecoratorBaseAdapter", "HFDecoratorBase"),
        ("AsyncStateMachineAdapter", "System.Runtime.CompilerServices.IAsyncStateMachine"),
    ];

    /// <summary>Registers the main domain's delegate lists and installs the JSON float rule.</summary>
    public void RegisterDelegate()
    {
        var domain = RequireDomain();
        MainDomainDelegates.Register(domain.Delegates);
        JsonCodec.InstallFloatRule();
        ScriptListenerErrors.Install();
    }

    /// <summary>Runs the entry method of the system scripts; does nothing when the scripts did not load.</summary>
    public void OnHotFixLoaded() => appdomain?.Invoke(EntryClass, EntryMethod, null, null);

    /// <summary>
    /// Development load from the read-only data folder, waiting a frame between the two files; no debug
    /// listener is started on this path.
    /// </summary>
    public IEnumerator LoadILAssembly()
    {
        string root = Application.readOnlyDataPath;
        byte[]? dll = ReadDevelopmentFile(Path.Combine(root, "netstandard2.0", "HotFix_Project.dll"));
        yield return null;
        byte[]? pdb = ReadDevelopmentFile(Path.Combine(root, "netstandard2.0", "HotFix_Project.pdb"));
        yield return null;
        CreateDomainAndLoad(dll, pdb);
        OnHotFixLoaded();
        OnAssemblyLoadOver?.Invoke();
    }

    static byte[]? ReadDevelopmentFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NorvexVR.Engine.Debug.LogError(e.Message);
            return null;
        }
    }

    static ScriptDomain RequireDomain() => appdomain ?? throw new InvalidOperationException("The main script domain does not exist yet.");

    protected override void OnDestroy()
    {
        fs?.Dispose();
        p?.Dispose();
        fs = null;
        p = null;
    }
}
