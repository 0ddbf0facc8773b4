using NorvexVR.Engine;

namespace QuenbySDK;

/// <summary>
/// The script SDK's facade: reached through <see cref="Instance"/>, built on first use. Scripts subscribe to
/// its events, call its commands (each forwards to a module) and raise events themselves through the raisers.
/// </summary>
public partial class VEVuzezo
{
    internal const string FacadeFailurePrefix = "DebugLog.Exception SDKEngine Event Handler Exception msg: ";

    static VEVuzezo? _instance;
    // The host whose world the shared facade's listeners were added to: a new host starts a new world, so the
    // facade of an earlier host would hear none of its messages.
    EngineHost? host;

    readonly List<SDKMessageBase> allMessageLogics = new();

    /// <summary>The done callbacks waiting for each file-cache sign; only the local file cache adds and removes entries.</summary>
    public Dictionary<string, List<NorvexVR.Net.WebRequest.WebResponseCallback>> CachedFileCallBackDic = new();

    /// <summary>The scripts' own timer table; the hub ticks it on every fixed step after the core table.</summary>
    public TimerManager TimerManager = new();

    /// <summary>A facade without modules or listeners; scripts normally use <see cref="Instance"/>.</summary>
    public VEVuzezo() { }

    /// <summary>
    /// The shared facade; the first access under each engine host creates it, registers the modules and adds
    /// their listeners.
    /// </summary>
    public static VEVuzezo Instance
    {
        get
        {
            if (_instance is { } shared && ReferenceEquals(shared.host, EngineHost.Current)) return shared;
            // Stored first, so that a module asking for the facade while it is built gets this one.
            var facade = _instance = new VEVuzezo { host = EngineHost.Current };
            facade.RegisterLogic();
            facade.AddEventListener();
            return facade;
        }
    }

    /// <summary>The registered modules, in registration order.</summary>
    internal IReadOnlyList<SDKMessageBase> Modules => allMessageLogics;

    void RegisterLogic()
    {
        allMessageLogics.Clear();
        allMessageLogics.AddRange(NewModules());
    }

    void AddEventListener()
    {
        foreach (var module in allMessageLogics) module.AddEventListener();
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SDKScriptDestroyed), OnSdkScriptDestroy, true);
    }

    void RemoveEventListener()
    {
        foreach (var module in allMessageLogics) module.RemoveEventListener();
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SDKScriptDestroyed), OnSdkScriptDestroy, true);
    }

    // Posted by scripts: sender = the destroyed object, data = its script class name.
    void OnSdkScriptDestroy(IMessage m) => RemoveUnHandleDelegate(m.Sender, (string?)m.Data);

    /// <summary>
    /// Drops, from every event, the handlers of a destroyed script object: every handler bound to
    /// <paramref name="target"/> (also through a closure of it). Without a target, the handlers bound to an
    /// object whose class is named exactly <paramref name="sdkclass"/>.
    /// </summary>
    public void RemoveUnHandleDelegate(object? target, string? sdkclass) => DropHandlersOf(target, sdkclass);

    /// <summary>
    /// Calls every handler of <paramref name="del"/> with <paramref name="args"/>, newest first, and returns
    /// their non-null results in call order. A handler that throws or does not take the arguments is logged
    /// and the others still run.
    /// </summary>
    public static object[] FireEvent(Delegate? del, object?[]? args) =>
        del is null ? [] : HandlerList.Fire(del.GetInvocationList(), args, FacadeFailurePrefix);

    /// <summary>
    /// Releases every module's listeners and the facade's own, empties the module list and clears the shared
    /// instance; the next access of <see cref="Instance"/> builds a new facade.
    /// </summary>
    public void Dispose()
    {
        RemoveEventListener();
        allMessageLogics.Clear();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
