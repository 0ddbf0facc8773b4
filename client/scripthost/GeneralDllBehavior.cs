using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Hosts one object of a <see cref="DllGenerateBase"/> script class from the scene script domain (empty
/// <see cref="DllName"/>) or from the instance script domain of that name, and passes the component's events on
/// to it. An enable and a first frame that come before the script object exists are replayed once it does.
/// </summary>
public class GeneralDllBehavior : HostedScriptBehaviour
{
    /// <summary>Instance script domain holding the class; empty for the scene script domain.</summary>
    public string DllName = "";
    /// <summary>Full name of the script class.</summary>
    public string ScriptClassName = "";
    public string? OtherData;
    public List<ExtralData>? ExtralDatas;
    public List<ExtralDataObj>? ExtralDataObjs;
    public List<ExtralDataInfo>? ExtralDataInfos;

    DllGenerateBase? GenClass;

    /// <summary>The hosted script object; reading it tries to create one when there is none yet.</summary>
    public DllGenerateBase? DllClass
    {
        get
        {
            if (string.IsNullOrEmpty(ScriptClassName) && GetComponent<GeneralDllBehaviorAdapter>() is { } adapter)
            {
                DllName = adapter.DllName ?? "";
                ScriptClassName = adapter.ScriptClassName;
            }
            Instantiate();
            return GenClass;
        }
    }

    /// <summary>Creates the script object when it can; does nothing once one exists.</summary>
    public void Instantiate()
    {
        if (GenClass is not null || string.IsNullOrEmpty(ScriptClassName)) return;
        try
        {
            var domain = ChooseDomain(out bool found);
            if (!found) return;
            if (domain is null) throw new InvalidOperationException($"The instance script domain '{DllName}' is not loaded.");
            GenClass = ScriptClassFactory.Create<DllGenerateBase>(domain, ScriptClassName);
            hosted = GenClass;
            OnScriptInited();
        }
        catch (Exception e)
        {
            NorvexVR.Engine.Debug.LogError("DebugLog.Exception Awake DllName : " + DllName + "ScriptClassName : " + ScriptClassName
                + " gameObject.name : " + sceneObject.name + "\r\n" + e);
        }
    }

    // found is false when there is nothing to ask (no scene domain, or no registry entry): no line is logged then
    ScriptDomain? ChooseDomain(out bool found)
    {
        if (string.IsNullOrEmpty(DllName))
        {
            found = DllManager.appdomain is not null;
            return DllManager.appdomain;
        }
        if (MultiDllManager.Instance is { } registry && registry.AllDllInstance.TryGetValue(DllName, out var data))
        {
            found = true;
            return data?.appdomain;
        }
        found = false;
        return null;
    }

    void OnScriptInited()
    {
        if (GenClass is null) return;
        GenClass.BaseMono = this;
        ReplayEarlyEvents();
    }

    protected override void Awake() => Instantiate();

    protected override void Start() => StartOrReplayLater();

    protected override void OnEnable() => EnableOrReplayLater();

    protected override void OnDisable() => DisableHosted();

    protected override void OnDestroy()
    {
        if (GenClass is null) return;
        // the script SDK drops every handler the script object registered
        if (string.IsNullOrEmpty(DllName))
            MessageDispatcher.Post(nameof(VrDispMessageType.SDKScriptDestroyed), GenClass, ScriptClassName, 0f);
        GenClass.OnDestroy();
    }
}
