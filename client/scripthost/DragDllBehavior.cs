using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Hosts one object of a <see cref="DllDragBase"/> script class and passes the component's events and the
/// pointer drags on its object on to it. The script object is made at the component's creation, from the
/// instance script domain named by <see cref="DllName"/> or else the scene script domain; early events are not
/// remembered.
/// </summary>
public class DragDllBehavior : HostedScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Instance script domain holding the class; empty or unknown names use the scene script domain.</summary>
    public string DllName = "";
    /// <summary>Full name of the script class.</summary>
    public string ScriptClassName = "";
    public string? OtherData;
    public List<ExtralData>? ExtralDatas;
    public List<ExtralDataObj>? ExtralDataObjs;
    public List<ExtralDataInfo>? ExtralDataInfos;

    DllDragBase? GenClass;

    /// <summary>The hosted script object after running its Init again; none when it cannot be made.</summary>
    public DllDragBase? DllClass => Bind(awake: false);

    protected override void Awake() => Bind(awake: true);

    DllDragBase? Bind(bool awake)
    {
        try
        {
            if (!TryChooseDomain(out var domain)) return null;
            Create(domain);
            if (GenClass is null) return null;
            GenClass.BaseMono = this;
            GenClass.Init();
            if (awake) GenClass.Awake();
            return GenClass;
        }
        catch (Exception e)
        {
            LogFailure(awake ? "Awake" : "Init", e);
            return null;
        }
    }

    // false, after the line, when there is no domain at all; throws for a registry entry whose domain is not loaded
    bool TryChooseDomain(out ScriptDomain? domain)
    {
        domain = null;
        bool named = !string.IsNullOrEmpty(DllName) && MultiDllManager.Instance is { } registry && registry.AllDllInstance.ContainsKey(DllName);
        if (named)
        {
            domain = MultiDllManager.Instance!.AllDllInstance[DllName]?.appdomain
                ?? throw new InvalidOperationException($"The instance script domain '{DllName}' is not loaded.");
            return true;
        }
        domain = DllManager.appdomain;
        if (domain is not null) return true;
        NorvexVR.Engine.Debug.LogError("Please init appdomain first !");
        return false;
    }

    void Create(ScriptDomain? domain)
    {
        if (GenClass is not null || string.IsNullOrEmpty(ScriptClassName) || domain is null) return;
        GenClass = ScriptClassFactory.Create<DllDragBase>(domain, ScriptClassName);
        hosted = GenClass;
    }

    void LogFailure(string stage, Exception e) =>
        NorvexVR.Engine.Debug.LogError("DebugLog.Exception " + stage + " DllName : " + DllName + "ScriptClassName : " + ScriptClassName
            + " gameObject.name : " + sceneObject.name + "\r\n" + e);

    protected override void Start() => GenClass?.Start();
    protected override void OnEnable() => GenClass?.OnEnable();
    protected override void OnDisable() => GenClass?.OnDisable();
    protected override void OnDestroy() => GenClass?.OnDestroy();

    public virtual void OnDrag(PointerEventData eventData) => GenClass?.OnDrag(eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => GenClass?.OnBeginDrag(eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => GenClass?.OnEndDrag(eventData);
}
